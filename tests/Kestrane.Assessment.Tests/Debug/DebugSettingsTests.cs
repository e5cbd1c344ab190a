/*
 * Checks a logger whose static methods consult a settings asset with one switch per module. A
 * message for a module that is switched on gets that module's tag and goes to two places, the
 * platform log and the asset's LogOutput event; other messages are dropped. The constructor puts a
 * fresh asset into a runtime and makes that runtime current, which is how the static calls find
 * it. Each test then sets switches on the asset and compares what the two outputs received.
 */
using Kestrane.Assessment.Debug;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;

namespace Kestrane.Assessment.Tests.Debug;

[Collection(StaticStateCollection.Name)]
public sealed class DebugSettingsTests : IDisposable
{
    private readonly Runtime _runtime = new(new FixedFrameClock(0.25f));
    private readonly DebugSettings _settings = new() { Name = "DebugSettings" };
    private readonly List<string> _output = [];

    public DebugSettingsTests()
    {
        // Clears static state left by earlier tests before the new asset is put in place.
        DebugSettings.ResetForTests();
        _runtime.Assets.Add(_settings);
        _runtime.MakeCurrent();
    }

    /// <summary>
    /// Each row pairs a module with the action that sets its switch and the tag expected in front
    /// of its messages, including the trailing space.
    /// </summary>
    public static TheoryData<DebugModule, Action<DebugSettings>, string> Switches => new()
    {
        { DebugModule.CI, s => s.CI = true, "[CI] " },
        { DebugModule.DebugUtilities, s => s.DebugUtilities = true, "[DEBUGUTILITIES] " },
        { DebugModule.FlowManager, s => s.FlowManager = true, "[FLOWMANAGER] " },
        { DebugModule.StateMachine, s => s.StateMachine = true, "[STATEMACHINE] " },
        { DebugModule.SceneManager, s => s.SceneManager = true, "[SCENEMANAGER] " },
        { DebugModule.Input, s => s.Input = true, "[INPUT] " },
        { DebugModule.Flow, s => s.Flow = true, "[FLOW] " },
        { DebugModule.Save, s => s.Save = true, "[SAVE] " },
        { DebugModule.Interactions, s => s.Interactions = true, "[INTERACTIONS] " },
    };

    public void Dispose()
    {
        // Static state outlives the test object, so it is cleared here to keep this asset and
        // runtime out of later tests.
        DebugSettings.ResetForTests();
        Services.Reset();
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_passes_only_its_own_module_with_its_tag_at_each_level(DebugModule module, Action<DebugSettings> turnOn, string tag)
    {
        turnOn(_settings);
        _settings.LogOutput += _output.Add;
        // The error below is logged on purpose, so it is announced before it is written.
        ErrorWatch.Expect(tag + "error");
        using var capture = LogCapture.Begin();

        // With one switch on, every module is tried at all three levels; only the three messages
        // of the switched module may get through.
        foreach (DebugModule any in Enum.GetValues<DebugModule>())
        {
            DebugSettings.Log("info", any);
            DebugSettings.LogWarning("warning", any);
            DebugSettings.LogError("error", any);
        }

        LogLine[] expected =
        [
            new(LogLevel.Information, tag + "info"),
            new(LogLevel.Warning, tag + "warning"),
            new(LogLevel.Error, tag + "error"),
        ];
        // Comparing whole lists checks the order and also that no other module's line slipped in.
        Assert.Equal(expected, capture.Lines);
        // Subscribers receive the tagged text without its level.
        Assert.Equal(expected.Select(l => l.Message), _output);
        Assert.True(_settings.IsOn(module));
    }

    [Fact]
    public void With_every_switch_off_nothing_is_written_anywhere()
    {
        _settings.LogOutput += _output.Add;
        using var capture = LogCapture.Begin();

        foreach (DebugModule any in Enum.GetValues<DebugModule>())
        {
            DebugSettings.Log("x", any);
            DebugSettings.LogWarning("x", any);
            DebugSettings.LogError("x", any);
        }

        Assert.Empty(capture.Lines);
        Assert.Empty(_output);
        // An undefined value must read as off and not throw.
        Assert.False(_settings.IsOn((DebugModule)99)); // a value no switch names
    }

    [Fact]
    public void With_only_save_on_a_flow_message_is_dropped_and_a_save_message_is_written_once_to_each_output()
    {
        _settings.Save = true;
        _settings.LogOutput += _output.Add;
        using var capture = LogCapture.Begin();

        DebugSettings.Log("flow step", DebugModule.Flow);
        DebugSettings.Log("page saved", DebugModule.Save);

        Assert.Equal([new LogLine(LogLevel.Information, "[SAVE] page saved")], capture.Lines);
        Assert.Equal(["[SAVE] page saved"], _output);
    }

    [Fact]
    public void Without_output_subscribers_a_message_still_reaches_the_platform_log()
    {
        // Nothing subscribes to LogOutput in this test, so raising it without handlers must not
        // stop the message.
        _settings.Input = true;
        using var capture = LogCapture.Begin();

        DebugSettings.LogWarning("pointer lost", DebugModule.Input);

        Assert.Equal([new LogLine(LogLevel.Warning, "[INPUT] pointer lost")], capture.Lines);
    }

    [Fact]
    public void Without_a_loaded_settings_asset_nothing_is_written()
    {
        // The switch is on before the asset is destroyed, so the silence comes from the missing
        // asset and not from a switch left off. The call must also return without throwing.
        _settings.Save = true;
        _runtime.Destroy(_settings);
        using var capture = LogCapture.Begin();

        DebugSettings.LogError("lost", DebugModule.Save);

        Assert.Empty(capture.Lines);
    }
}
