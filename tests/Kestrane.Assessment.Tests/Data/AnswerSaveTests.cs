/*
 * Checks how the state of a list of toggles becomes a recorded answer. SaveToggleData picks the
 * Database field from its type argument: a single choice stores the index of the first toggle on,
 * or NotAnswered, while a multiple choice stores the indexes of those on in list order. The last
 * test goes through the saver components, which pass their own toggles to the same record.
 */
using Kestrane.Assessment.Data;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Tests.Data;

/// <summary>
/// Shares the collection with the other classes that write Database's static fields, so they do not
/// run in parallel.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class AnswerSaveTests : IDisposable
{
    private readonly AssessmentWorld _world = new();
    private readonly SceneObject _page;

    public AnswerSaveTests()
    {
        _world.Runtime.Scenes.Register("Page", scene => scene.CreateObject("page"));
        _page = _world.Runtime.Scenes.Load("Page")!.RootObjects[0];
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(new bool[] { false, true }, 1)]
    [InlineData(new bool[] { false, false }, Database.NotAnswered)]
    [InlineData(new bool[] { false, true, false, true }, 1)] // the first one on wins
    [InlineData(new bool[] { }, Database.NotAnswered)]
    public void A_single_choice_is_the_first_toggle_on(bool[] states, int expected)
    {
        Database.SaveToggleData<Gender>(Toggles(states));

        Assert.Equal(expected, Database.gender);
    }

    [Theory]
    [InlineData(new bool[] { true, false, true, true }, new[] { 0, 2, 3 })]
    [InlineData(new bool[] { false, false }, new int[0])]
    public void A_multiple_choice_is_every_toggle_on_in_order(bool[] states, int[] expected)
    {
        Database.SaveToggleData<FatTissues>(Toggles(states));

        Assert.Equal(expected, Database.fatTissues);
    }

    [Fact]
    public void Each_answer_type_writes_its_own_field_and_every_call_logs()
    {
        using var capture = LogCapture.Begin();

        // Each type gets a different choice, so a value written to another type's field shows.
        Database.SaveToggleData<Age>(Choice(1));
        Database.SaveToggleData<EthnicGroup>(Choice(2));
        Database.SaveToggleData<Phototype>(Choice(3));
        Database.SaveToggleData<BoneAging>(Choice(4));
        Database.SaveToggleData<TissueAging>(Choice(5));
        Database.SaveToggleData<DermalAging>(Choice(6));
        Database.SaveToggleData<Wrinkles>(Choice(7));
        // DayOfWeek is no answer type: it must leave the record as it is and still log. Seven
        // answer types and these two calls give the nine messages counted below.
        Database.SaveToggleData<DayOfWeek>(Choice(8));
        Database.SaveToggleData<DayOfWeek>(Choice(8));

        Assert.Equal((1, 2, 3, 4, 5, 6), (Database.age, Database.ethnicGroup, Database.photoType, Database.boneAging, Database.tissueAging, Database.dermalAging));
        Assert.Equal([7], Database.wrinkles);
        // No call above used Gender, so its field must still be unanswered.
        Assert.Equal(Database.NotAnswered, Database.gender);
        Assert.Equal(9, capture.Messages.Count(m => m == "[DB] Data Changed"));
    }

    [Fact]
    public void The_savers_hand_their_toggles_to_their_own_answer_and_both_wrinkle_savers_overwrite_the_areas()
    {
        var gender = _page.AddComponent<GenderSave>(s => s._toggles = Toggles([false, true]));
        var wrinkles = _page.AddComponent<WrinklesSave>(s => s._toggles = Toggles([false, true, false, false, true]));
        var selection = _page.AddComponent<DermalAgingSelectionSave>(s => s._toggles = Toggles([true]));
        var dermal = _page.AddComponent<DermalAgingSave>(s => s._toggles = Toggles([false, false, false, true]));

        gender.Save();
        wrinkles.Save();
        // Checked before the next saver runs, because that one writes the same field and replaces
        // [1, 4] with [0].
        Assert.Equal([1, 4], Database.wrinkles);
        selection.Save();
        dermal.Save();

        Assert.Equal(1, Database.gender);
        Assert.Equal([0], Database.wrinkles);
        Assert.Equal(3, Database.dermalAging);
    }

    /// <summary>
    /// Switches on just the last of index + 1 toggles, so Choice(2) gives false, false, true and is
    /// saved as 2, or as [2] for a multiple choice.
    /// </summary>
    private List<Toggle> Choice(int index) => Toggles([.. Enumerable.Range(0, index + 1).Select(i => i == index)]);

    /// <summary>
    /// The toggles join no group, so several can be on at once, as the multiple-choice cases need.
    /// </summary>
    private List<Toggle> Toggles(bool[] states)
    {
        var toggles = new List<Toggle>();
        for (int i = 0; i < states.Length; i++)
        {
            var toggle = _page.CreateChild($"toggle {i}").AddComponent<Toggle>();
            toggle.IsOn = states[i];
            toggles.Add(toggle);
        }

        return toggles;
    }
}
