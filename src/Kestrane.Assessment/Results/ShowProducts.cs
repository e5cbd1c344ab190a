using System.Globalization;
using Kestrane.Assessment.Patterns;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;

namespace Kestrane.Assessment.Results;

/// <summary>
/// Shows either both treatment groups or the panel for every other case, worked out afresh each time it is
/// enabled: the groups apply exactly when the bone score is 0 or less and the derma and fat scores are 2 or less.
/// </summary>
public sealed class ShowProducts : SerializedComponent
{
    internal ResultsCalc? _calc;
    internal SceneObject? _sr;
    internal SceneObject? _gp;
    internal SceneObject? _others;

    protected override void OnCreate()
    {
        if (!_calc.IsLive())
        {
            _calc = Runtime.FindFirst<ResultsCalc>();
        }
    }

    protected override void OnEnabled() => SetProducts();

    private void SetProducts()
    {
        Show(_others, false);
        Show(_sr, false);
        Show(_gp, false);
        if (!_calc.IsLive())
        {
            // Without scores no treatment can be suggested.
            Log.Warning("[Suggestions] No ResultsCalc found: only the other panel is shown.");
            Show(_others, true);
            return;
        }

        if (CheckBone() || !CheckDerma() || !CheckFat())
        {
            Show(_others, true);
            return;
        }

        Show(_sr, CheckDerma());
        Show(_gp, CheckFat());
    }

    private bool CheckBone()
    {
        Log.Info("[Suggestions] Bone " + Format(_calc!.GetBoneValue()));
        return _calc.GetBoneValue() > 0f;
    }

    private bool CheckDerma()
    {
        Log.Info("[Suggestions] Derma " + Format(_calc!.GetDermaValue()));
        return _calc.GetDermaValue() <= 2f;
    }

    private bool CheckFat()
    {
        Log.Info("[Suggestions] Fat " + Format(_calc!.GetFatValue()));
        return _calc.GetFatValue() <= 2f;
    }

    private static string Format(float score) => score.ToString(CultureInfo.InvariantCulture);

    private static void Show(SceneObject? panel, bool visible)
    {
        if (panel.IsLive())
        {
            panel!.SetActive(visible);
        }
    }
}
