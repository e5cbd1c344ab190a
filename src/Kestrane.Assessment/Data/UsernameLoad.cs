using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Data;

/// <summary>Shows the recorded user name in an input field and/or a label, whichever are set.</summary>
public sealed class UsernameLoad : Component, ILoad
{
    internal InputField? _input;
    internal Label? _text;

    public void Load()
    {
        if (_input is not null)
        {
            _input.Text = Database.userName;
        }

        if (_text is not null)
        {
            _text.Text = Database.userName;
        }
    }
}
