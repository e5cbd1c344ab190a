using Kestrane.Assessment.Patterns;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Results;

/// <summary>The information modal of the results page; its own controls in the scene close it.</summary>
public sealed class ModalInfoPoints : SerializedComponent
{
    internal Label? _title;
    internal Label? _description;

    /// <summary>Shows the two texts as given (already translated).</summary>
    public void Init(string title, string description)
    {
        if (_title.IsLive())
        {
            _title!.Text = title;
        }

        if (_description.IsLive())
        {
            _description!.Text = description;
        }
    }
}
