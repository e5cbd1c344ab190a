/*
 * Checks that the consent line shows its panel with the refusal text while a record is refused,
 * and hides it once the record is ended. The constructor builds the panel, its label and the line;
 * RefusedRecordPending then writes a stored record, which ResumePending picks up to enter the
 * refused state.
 */
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Network;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Tests.UI;

[Collection(StaticStateCollection.Name)]
public sealed class ConsentStatusLineTests : IDisposable
{
    private readonly AssessmentWorld _world = new();
    private readonly SceneObject _panel;
    private readonly LocalizedLabel _text;
    private readonly SceneObject _lineObject;

    public ConsentStatusLineTests()
    {
        _panel = _world.Runtime.CreateObject("Consent panel");
        _text = _panel.CreateChild("Text").AddComponent<LocalizedLabel>();
        // The line sits on an object of its own, so hiding the panel does not switch off the
        // component that has to show it again.
        _lineObject = _world.Runtime.CreateObject("Consent line");
        _lineObject.AddComponent<ConsentStatusLine>(c =>
        {
            c._panel = _panel;
            c._text = _text;
            c._retryingTerm = "consent.retrying";
            c._refusedTerm = "consent.refused";
        });
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_panel_shows_the_refusal_while_the_record_is_refused_and_goes_when_it_is_ended()
    {
        Assert.False(_panel.ActiveSelf);

        RefusedRecordPending();
        OneTrust.ResumePending();
        Assert.Equal(ConsentState.Refused, OneTrust.State);
        Assert.True(_panel.ActiveSelf);
        Assert.Equal("consent.refused", _text.Key);

        OneTrust.EndRunning();
        Assert.False(_panel.ActiveSelf);
    }

    [Fact]
    public void A_hidden_line_does_not_follow_the_state_and_catches_up_when_shown_again()
    {
        _lineObject.SetActive(false);
        RefusedRecordPending();

        OneTrust.ResumePending();
        Assert.False(_panel.ActiveSelf);

        // The state does not change between the two checks, so the line must read the current
        // state when it is shown again instead of waiting for a notice.
        _lineObject.SetActive(true);
        Assert.True(_panel.ActiveSelf);
        Assert.Equal("consent.refused", _text.Key);
    }

    /// <summary>
    /// Only writes to the store; the state changes when the test calls ResumePending afterwards.
    /// </summary>
    private void RefusedRecordPending()
    {
        _world.Store.SetInt(Database.UserFormCompleted, 1);
        _world.Store.SetInt(Database.ConsentRefusedKey, 1);
        foreach (string key in new[] { "name", "surname", "email" })
        {
            _world.Store.SetString(key, "x");
        }
    }
}
