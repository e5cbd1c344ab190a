using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Data;

/// <summary>Saves the user name typed in its input field.</summary>
public sealed class UsernameSave : Component, ISave
{
    internal InputField? _input;

    /// <summary>Records the name as it is judged and shown everywhere: trimmed and composed.</summary>
    public void Save() => Database.SaveUsername(EntryRules.Prepare(_input!.Text));
}
