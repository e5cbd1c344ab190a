using Kestrane.Assessment.Data;
using Kestrane.ConsentReceiver;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI;

namespace Kestrane.Assessment.Tests.Network;

[Collection(StaticStateCollection.Name)]
public sealed class FormSubmissionTests
{
    [Fact]
    public async Task Leaving_the_form_with_consent_registers_the_client_with_the_consent_service()
    {
        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync();
        using var net = new NetworkWorld(configure: s =>
        {
            s.oneTrustBaseURL = receiver.ConsentAddress.ToString();
            s.oneTrustBodyTemplate = ConsentFixture.Template;
        });
        FormSave save = BuildForm(net, "Anna", "Rossi", "anna.rossi@clinic.it", consent: true);

        save.Save();
        save.Save(); // a second save before the first is accepted starts a second, independent submission
        net.RunUntil(() => receiver.Store.ListAsync("anna.rossi@clinic.it", CancellationToken.None).GetAwaiter().GetResult().Count == 2);
        net.RunUntil(() => net.World.Store.GetInt("isUserRegistered") == 1);

        Assert.Equal(["", "", ""], new[] { "name", "surname", "email" }.Select(k => net.World.Store.GetString(k)));
    }

    [Fact]
    public async Task Leaving_the_form_without_consent_sends_nothing()
    {
        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync();
        using var net = new NetworkWorld(configure: s =>
        {
            s.oneTrustBaseURL = receiver.ConsentAddress.ToString();
            s.oneTrustBodyTemplate = ConsentFixture.Template;
        });

        BuildForm(net, "Anna", "Rossi", "anna.rossi@clinic.it", consent: false).Save();
        net.Runtime.RunFrames(20);

        Assert.Empty(await receiver.Store.ListAsync(null, CancellationToken.None));
        Assert.Equal(1, net.World.Store.GetInt("isFormCompleted"));
    }

    private static FormSave BuildForm(NetworkWorld net, string name, string surname, string mail, bool consent)
    {
        SceneObject page = net.Runtime.Scenes.ActiveScene!.CreateObject("registration");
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
