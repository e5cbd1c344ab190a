using Kestrane.Assessment.Data;
using Kestrane.Assessment.Patterns;

namespace Kestrane.Assessment.Results;

/// <summary>
/// The three scores of the results page, each a plain lookup of one answer in a table set in the scene.
/// A missing entry (or an answer not given, <see cref="Database.NotAnswered"/>) scores 0. Nothing is cached: every call reads the record as it is.
/// </summary>
public sealed class ResultsCalc : SerializedComponent
{
    internal Dictionary<BoneAging, float> _boneAgingValueMap = [];
    internal Dictionary<TissueAging, float> _tissueAgingMap = [];
    internal Dictionary<DermalAging, float> _dermaAgingValueMap = [];
    internal Dictionary<Wrinkles, float> _wrinklesMap = [];
    internal Dictionary<FatTissues, float> _fatTissueValueMap = [];
    internal Dictionary<Phototype, float> _phototypeValueMap = [];

    public float GetDermaValue() => Lookup(_dermaAgingValueMap, (DermalAging)Database.dermalAging);

    public float GetBoneValue() => Lookup(_boneAgingValueMap, (BoneAging)Database.boneAging);

    /// <summary>The fat score comes from the tissue-ageing answer; the fat-tissue areas do not feed it.</summary>
    public float GetFatValue() => Lookup(_tissueAgingMap, (TissueAging)Database.tissueAging);

    private static float Lookup<TKey>(Dictionary<TKey, float> table, TKey key)
        where TKey : struct, Enum => table.TryGetValue(key, out float value) ? value : 0f;
}
