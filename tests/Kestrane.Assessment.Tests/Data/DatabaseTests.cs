/*
 * Checks what Database clears between assessments and what it keeps. Starting a new assessment
 * drops the answers, the user name and the photos, but leaves the client's form and the stored
 * registration flag, while ResetForTests empties the form too. The first test gives each field a
 * value other than its cleared one, so a field that was passed over shows up.
 */
using Kestrane.Assessment.Data;
using Kestrane.Engine.Rendering;

namespace Kestrane.Assessment.Tests.Data;

[Collection(StaticStateCollection.Name)]
public sealed class DatabaseTests : IDisposable
{
    private readonly AssessmentWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // one picture serves as both
    public void A_new_assessment_has_no_answer_given_and_disposes_the_photos_but_keeps_the_form(bool shared)
    {
        var frame = new Texture(2, 2);
        // In the shared case both fields hold one texture, so the clean-up meets the same object
        // twice and must still finish with it disposed.
        Texture full = shared ? frame : new Texture(4, 4);
        Database.photoFrame = frame;
        Database.photoFull = full;
        Database.photoRot = 90f;
        Database.photoYMirrored = true;
        Database.userName = "Anna";
        (Database.gender, Database.age, Database.ethnicGroup, Database.photoType) = (1, 2, 3, 4);
        (Database.boneAging, Database.tissueAging, Database.dermalAging) = (5, 6, 7);
        Database.wrinkles = [1, 2];
        Database.fatTissues = [3];
        Database.clientData = new ClientData("Anna", "Rossi", "anna@clinic.it", true);
        // Lives in the store rather than in a static field, and has to outlast the new assessment.
        _world.Store.SetInt(Database.UserRegisteredKey, 1);

        Database.StartNewAssessment();

        Assert.True(frame.IsDisposed);
        Assert.True(full.IsDisposed);
        Assert.Null(Database.photoFrame);
        Assert.Null(Database.photoFull);
        Assert.Equal((0f, false), (Database.photoRot, Database.photoYMirrored));
        // The name of this assessment goes even though the form below still holds "Anna".
        Assert.Equal("", Database.userName);
        Assert.All(new[] { Database.gender, Database.age, Database.ethnicGroup, Database.photoType, Database.boneAging, Database.tissueAging, Database.dermalAging }, a => Assert.Equal(Database.NotAnswered, a));
        Assert.Empty(Database.wrinkles);
        Assert.Empty(Database.fatTissues);
        Assert.Equal(("Anna", "Rossi", "anna@clinic.it", true), (Database.clientData.firstName, Database.clientData.secondName, Database.clientData.mail, Database.clientData.privacy));
        Assert.True(Database.IsUserRegistered());
    }

    [Fact]
    public void Saving_an_answer_needs_its_toggles() =>
        Assert.Throws<ArgumentNullException>("toggles", () => Database.SaveToggleData<Gender>(null!));

    [Fact]
    public void A_reset_record_holds_an_empty_form()
    {
        Database.clientData = new ClientData("Anna", "Rossi", "anna@clinic.it", true);

        // Goes further than StartNewAssessment, which would have kept this form.
        Database.ResetForTests();

        Assert.Equal(("", "", "", false), (Database.clientData.firstName, Database.clientData.secondName, Database.clientData.mail, Database.clientData.privacy));
    }
}
