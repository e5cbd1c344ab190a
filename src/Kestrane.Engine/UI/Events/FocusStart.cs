using Kestrane.Engine.Core;

namespace Kestrane.Engine.UI.Events;

/// <summary>
/// Marks where the keyboard starts when the page or modal around it opens: on a toggle under this object that is on
/// (a list's current choice, an answer chosen before), else on the first control under it in reading order, rather
/// than on the first of the whole page. A page's first question or main action carries it, so
/// that neither a video button beside the heading nor a back button before the main action is where Enter lands. The
/// first marker shown, in hierarchy order, wins. While its controls are shown but none can be used yet (a shot that
/// waits for the camera's first picture), the keyboard waits on the first of them, which takes the keys once it can.
/// </summary>
public sealed class FocusStart : Component
{
}
