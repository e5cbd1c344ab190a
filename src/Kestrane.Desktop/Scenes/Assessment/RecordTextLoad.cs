using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>Fills a label from the record when its page (or the report) loads: the text is worked out then, in the language shown.</summary>
internal sealed class RecordTextLoad : Component, ILoad
{
    public Label? Target { get; set; }

    public Func<string>? Text { get; set; }

    public void Load() => Target!.Text = Text!();
}
