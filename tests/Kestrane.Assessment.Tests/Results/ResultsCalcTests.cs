/*
 * Checks that ResultsCalc turns the dermal, bone and tissue answers held in the static Database
 * into scores, looking each one up in its own table and giving zero when there is no entry. Tests
 * write answers straight to Database and then read the three getters. Because those answers
 * outlive a test instance, the constructor and Dispose both reset them, and the shared collection
 * keeps the class from running in parallel with others in it.
 */
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Results;

namespace Kestrane.Assessment.Tests.Results;

[Collection(StaticStateCollection.Name)]
public sealed class ResultsCalcTests : IDisposable
{
    /// <summary>
    /// These initializers add entries to the dictionaries ResultsCalc already holds; they don't
    /// replace them. The -5 and 99 entries would expose any clamping of a score.
    /// </summary>
    private readonly ResultsCalc _calc = new()
    {
        _dermaAgingValueMap = { [DermalAging.NoWrinkle] = 0, [DermalAging.DynamicWrinkle] = 1, [DermalAging.StaticWrinkle] = 2, [DermalAging.DeepWrinkle] = 3 },
        _boneAgingValueMap = { [BoneAging.None] = 0, [BoneAging.Early] = 1, [BoneAging.Visible] = 2 },
        _tissueAgingMap = { [TissueAging.None] = -5, [TissueAging.Early] = 1, [TissueAging.Visible] = 2, [TissueAging.Advanced] = 99 },
    };

    public ResultsCalcTests() => Database.ResetForTests();

    public void Dispose() => Database.ResetForTests();

    [Theory]
    // dermal, bone, tissue → derma, bone, fat
    [InlineData(0, 0, 0, 0f, 0f, -5f)]      // the first member of each enumeration
    [InlineData(3, 2, 1, 3f, 2f, 1f)]
    [InlineData(1, 3, 3, 1f, 0f, 99f)]      // bone "Advanced" has no entry; out-of-range values come back unchanged
    [InlineData(-1, -1, -1, 0f, 0f, 0f)]    // not answered
    [InlineData(7, 4, 9, 0f, 0f, 0f)]       // answers outside the enumerations
    public void Each_score_is_its_answers_table_entry_or_zero(int dermal, int bone, int tissue, float derma, float boneScore, float fat)
    {
        Database.dermalAging = dermal;
        Database.boneAging = bone;
        Database.tissueAging = tissue;

        Assert.Equal((derma, boneScore, fat), (_calc.GetDermaValue(), _calc.GetBoneValue(), _calc.GetFatValue()));
    }

    [Fact]
    public void Areas_and_phototype_do_not_move_any_score()
    {
        // Without these non-zero entries, an area or phototype wrongly added to a score could
        // contribute zero and go unnoticed.
        _calc._fatTissueValueMap[FatTissues.Cheek] = 7;
        _calc._wrinklesMap[Wrinkles.Bunny] = 7;
        _calc._phototypeValueMap[Phototype.Type_3] = 7;
        Database.dermalAging = 2;
        (float, float, float) before = (_calc.GetDermaValue(), _calc.GetBoneValue(), _calc.GetFatValue());

        Database.fatTissues = [0, 3];
        Database.wrinkles = [3];
        Database.photoType = 2;

        Assert.Equal(before, (_calc.GetDermaValue(), _calc.GetBoneValue(), _calc.GetFatValue()));
    }

    [Fact]
    public void Empty_tables_score_zero()
    {
        Database.dermalAging = 2;
        // No table is filled here, so even dermal answer 2, which scores 2 in the shared fixture,
        // finds no entry.
        var empty = new ResultsCalc();

        Assert.Equal((0f, 0f, 0f), (empty.GetDermaValue(), empty.GetBoneValue(), empty.GetFatValue()));
    }
}
