using System.Numerics;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.Tests.UI.Input;

public sealed class InputActivityTests
{
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("the pointer moved", true)]
    [InlineData("the pointer pressed where it rests", true)]
    [InlineData("the wheel turned", true)]
    [InlineData("a key", true)]
    [InlineData("a character", true)]
    public void A_frame_counts_as_someone_at_the_machine_only_when_it_holds_input(string what, bool counts)
    {
        var source = new ManualInputSource();
        var state = new InputState();
        var activity = new InputActivity();
        source.MoveTo(new Vector2(10f, 10f));
        Poll(source, state);

        // The first frame only notes where the pointer rests: a window opening under it is nobody's input.
        Assert.False(activity.Saw(state));
        Give(source, what);
        Poll(source, state);
        Assert.True(activity.Saw(state) == counts, what);

        // The next frame with nothing new is quiet again, a pointer held down where it was included.
        Poll(source, state);
        Assert.False(activity.Saw(state), what);
    }

    private static void Give(ManualInputSource source, string what)
    {
        switch (what)
        {
            case "the pointer moved": source.MoveTo(new Vector2(11f, 10f)); break;
            case "the pointer pressed where it rests": source.Press(new Vector2(10f, 10f)); break;
            case "the wheel turned": source.Scroll(new Vector2(0f, -1f)); break;
            case "a key": source.Key(KeyCode.Tab); break;
            case "a character": source.Type("a"); break;
        }
    }

    private static void Poll(ManualInputSource source, InputState state)
    {
        state.ClearEvents();
        source.Poll(state);
    }
}
