/*
 * Runs the registration form through to the consent service: FormSave.Save judges and queues the
 * values, the submission sends them while frames run, and a receiver on this machine shows what
 * arrived. NetworkWorld supplies the store, the HTTP service and the frame loop, and gets its
 * address and template before its boot scene loads. The tests then compare the receiver's records
 * with the flags and texts left in the store. Where nothing may arrive, frames run for two retry
 * periods before the check.
 */
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Network;
using Kestrane.ConsentReceiver;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Tests.Network;

/// <summary>
/// OneTrust, Database and the managers keep static state, so these tests must not run in parallel
/// with others that touch it; sharing a collection ensures that.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class FormSubmissionTests
{
    private const string Mail = "aoife.obrien@clinic.ie";

    [Fact]
    public async Task Leaving_the_form_with_consent_sends_the_values_as_the_gate_judged_them()
    {
        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync();
        using var net = new NetworkWorld(configure: s => Configure(s, receiver.ConsentAddress.ToString()));

        // The padding must be gone in both the receiver's record and Database.clientData, while
        // the apostrophe must survive.
        BuildForm(net, " Aoife ", "O'Brien ", "  " + Mail + " ", consent: true).Save();
        net.RunUntil(() => net.World.Store.GetInt("isUserRegistered") == 1);

        StoredConsent record = Assert.Single(await receiver.Store.ListAsync(Mail, CancellationToken.None));
        Assert.Equal(("Aoife", "O'Brien"), (record.Record.FirstName, record.Record.LastName));
        Assert.Equal(("Aoife", "O'Brien", Mail), (Database.clientData.firstName, Database.clientData.secondName, Database.clientData.mail));
        Assert.Equal(0, ConsentQueue.CountHeld(net.World.Store));
    }

    [Fact]
    public async Task A_second_save_replaces_the_running_submission_so_one_record_arrives()
    {
        using NetworkWorld net = WorldWithReceiverDown(out int port);
        FormSave save = BuildForm(net, "Aoife", "O'Brien", Mail, consent: true);
        save.Save();
        // Four frames of 0.25 s are 1 s, which gives the first submission time to start before the
        // second save takes its place.
        net.Runtime.RunFrames(4);
        save.Save();
        net.Runtime.RunFrames(4);

        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync(port);
        net.RunUntil(() => net.World.Store.GetInt("isUserRegistered") == 1);
        // Seventeen more frames (4 s / 0.25 s, plus one) give a submission that wrongly survived
        // the second save time to deliver a second record.
        net.RunTwoRetryPeriodsAndSettle();

        Assert.Single(await receiver.Store.ListAsync(null, CancellationToken.None));
    }

    [Fact]
    public async Task Leaving_the_form_without_consent_sends_nothing()
    {
        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync();
        using var net = new NetworkWorld(configure: s => Configure(s, receiver.ConsentAddress.ToString()));

        BuildForm(net, "Aoife", "O'Brien", Mail, consent: false).Save();
        net.RunTwoRetryPeriodsAndSettle();

        Assert.Empty(await receiver.Store.ListAsync(null, CancellationToken.None));
        // Completing the form does not depend on consent: the flag is set although nothing was
        // sent.
        Assert.Equal(1, net.World.Store.GetInt("isFormCompleted"));
    }

    [Fact]
    public async Task Withdrawing_consent_ends_the_running_submission_and_erases_the_values()
    {
        using NetworkWorld net = WorldWithReceiverDown(out int port);
        FormSave save = BuildForm(net, "Aoife", "O'Brien", Mail, consent: true);
        save.Save();
        // Waits for a failed attempt, so that consent is withdrawn from a submission that would
        // otherwise try again.
        net.RunUntil(() => OneTrust.State == ConsentState.Retrying);

        save._privacyToggle!.IsOn = false;
        save.Save();
        // The receiver comes up only after the withdrawal, so a retry still alive would now
        // succeed and be seen.
        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync(port);
        net.RunTwoRetryPeriodsAndSettle();

        Assert.Empty(await receiver.Store.ListAsync(null, CancellationToken.None));
        Assert.DoesNotContain(net.World.Store.Flushed.Values.OfType<string>(), v => v.Length > 0);
        Assert.Equal(ConsentState.None, OneTrust.State);
    }

    /// <summary>A world whose consent endpoint is a free port, where a receiver may come up later; its attempts fail meanwhile.</summary>
    private static NetworkWorld WorldWithReceiverDown(out int port)
    {
        // A lambda cannot capture an out parameter, so the port goes through a local.
        int free = Ports.Free();
        port = free;
        var net = new NetworkWorld(configure: s => Configure(s, $"http://127.0.0.1:{free}{ConsentReceiverHost.ConsentPath}"));
        // The failures are expected here, before a save can start an attempt that logs them.
        net.ExpectError("One Trust Error");
        net.ExpectError("[OneTrust]");
        return net;
    }

    private static void Configure(ConnectionSettings settings, string address)
    {
        settings.oneTrustBaseURL = address;
        settings.oneTrustBodyTemplate = ConsentFixture.Template;
    }

    private static FormSave BuildForm(NetworkWorld net, string name, string surname, string mail, bool consent)
    {
        SceneObject page = net.Runtime.Scenes.ActiveScene!.CreateObject("registration");
        // Each field's object is named after its text, which has no effect on the form.
        InputField Field(string text) => page.CreateChild(text).AddComponent<InputField>(f => f.Text = text);
        InputField nameField = Field(name), surnameField = Field(surname), mailField = Field(mail);
        Toggle privacy = page.CreateChild("privacy").AddComponent<Toggle>(t => t.IsOn = consent);
        return page.AddComponent<FormSave>(f =>
        {
            f._name = nameField;
            f._surname = surnameField;
            f._mail = mailField;
            f._privacyToggle = privacy;
        });
    }
}
