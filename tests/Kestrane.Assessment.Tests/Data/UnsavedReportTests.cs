/*
 * Checks when Database reports an assessment that no saved report holds, through HoldsAssessment
 * and HasUnsavedReport. The first theory sets a single part and compares both answers; the second
 * fills in a whole assessment, marks it saved and then alters one part; the fact follows one
 * client to the next. Database is static, so the tests share its state with other code in the
 * process: the collection keeps them from running beside its other test classes, and a world is
 * created before and disposed after each case.
 */
using Kestrane.Assessment.Data;
using Kestrane.Engine.Rendering;

namespace Kestrane.Assessment.Tests.Data;

/// <summary>Whether dropping the record would lose what no saved report holds.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class UnsavedReportTests : IDisposable
{
    private readonly AssessmentWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("name", false)] // from the registration, whose consent record is kept anyway
    [InlineData("photo frame", true)]
    [InlineData("full photo", true)]
    [InlineData("wrinkle area", true)]
    [InlineData("fat-tissue area", true)]
    [InlineData("gender", true)]
    [InlineData("age", true)]
    [InlineData("ethnic group", true)]
    [InlineData("phototype", true)]
    [InlineData("bone ageing", true)]
    [InlineData("tissue ageing", true)]
    [InlineData("dermal ageing", true)]
    public void Any_one_part_of_an_assessment_is_one_to_ask_about(string part, bool held)
    {
        // "nothing" matches no case and leaves the database as the new world set it up, which is
        // the baseline for the other rows.
        switch (part)
        {
            case "name":
                Database.userName = "Anna Rossi";
                break;
            case "photo frame":
                Database.photoFrame = new Texture(2, 2);
                break;
            case "full photo":
                Database.SavePhoto(new Texture(2, 2));
                break;
            case "wrinkle area":
                // The list holds the single area 0, so it is the presence of an entry that counts
                // and not its value.
                Database.wrinkles = [0];
                break;
            case "fat-tissue area":
                Database.fatTissues = [0];
                break;
            case "gender":
                // Zero is a real answer here and in the cases below: the row expects it to count
                // as held, so an unanswered question has to be stored as something other than 0.
                Database.gender = 0;
                break;
            case "age":
                Database.age = 0;
                break;
            case "ethnic group":
                Database.ethnicGroup = 0;
                break;
            case "phototype":
                Database.photoType = 0;
                break;
            case "bone ageing":
                Database.boneAging = 0;
                break;
            case "tissue ageing":
                Database.tissueAging = 0;
                break;
            case "dermal ageing":
                Database.dermalAging = 0;
                break;
        }

        // Nothing has been saved in this test, so the two answers have to agree. They part only
        // after MarkReportSaved.
        Assert.Equal((held, held), (Database.HoldsAssessment(), Database.HasUnsavedReport()));
    }

    [Theory]
    [InlineData("name")]
    [InlineData("photo")]
    [InlineData("gender")]
    [InlineData("phototype")]
    [InlineData("dermal ageing")]
    [InlineData("wrinkle area")]
    [InlineData("fat-tissue area")]
    public void A_change_after_the_save_makes_the_report_unsaved_again(string change)
    {
        Answer();
        // The snapshot is taken after all the answers are in. The check below proves that saving
        // cleared the state; without it the last assertion could pass even if the change had no
        // effect.
        Database.MarkReportSaved(RecordSnapshot.Take());
        Assert.False(Database.HasUnsavedReport());

        Change(change);

        Assert.True(Database.HasUnsavedReport(), change);
    }

    [Fact]
    public void Only_an_assessment_is_asked_about_and_a_new_client_starts_unsaved()
    {
        Database.userName = "Anna Rossi"; // from the registration: no assessment yet
        Assert.False(Database.HasUnsavedReport());

        Database.age = 0;
        Assert.True(Database.HasUnsavedReport());
        Database.MarkReportSaved(RecordSnapshot.Take());
        Database.StartNewAssessment();
        // The same age as the one saved for the client before: an equal answer must not make the
        // new client's assessment pass for saved.
        Database.age = 0;
        Assert.True(Database.HasUnsavedReport());
    }

    /// <summary>
    /// Sets each part that Change can alter to a value different from the one Change gives it, for
    /// example phototype 3 before and 4 after.
    /// </summary>
    private static void Answer()
    {
        Database.userName = "Anna Rossi";
        Database.photoFrame = new Texture(2, 2);
        (Database.gender, Database.age, Database.ethnicGroup, Database.photoType) = (0, 1, 2, 3);
        (Database.boneAging, Database.tissueAging, Database.dermalAging) = (1, 2, 3);
        Database.wrinkles = [1, 4];
        Database.fatTissues = [2];
    }

    private static void Change(string change)
    {
        switch (change)
        {
            case "name":
                Database.userName = "Anna Bianchi";
                break;
            case "photo":
                Database.ForgetPhoto();
                // The new frame has the same 2 by 2 size as the old one, so a comparison by size
                // alone would miss the change.
                Database.photoFrame = new Texture(2, 2);
                break;
            case "gender":
                Database.gender = 1;
                break;
            case "phototype":
                Database.photoType = 4;
                break;
            case "dermal ageing":
                Database.dermalAging = 0;
                break;
            case "wrinkle area":
                // Adds to the list in place, [1, 4] becoming [1, 4, 5]. A snapshot that kept only
                // a reference to this list would change along with it and show no difference.
                Database.wrinkles.Add(5);
                break;
            case "fat-tissue area":
                // Taking the last area away is a change too, although the part is then empty.
                Database.fatTissues = [];
                break;
        }
    }
}
