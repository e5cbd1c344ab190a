using System.Globalization;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.UI;

/// <summary>
/// A horizontally snapping slider of pages with one dot and one description panel per page. The slider's page
/// changes light the dots (<see cref="ChangeDescription"/>); a button opens the lit page's description
/// (<see cref="OpenDescription"/>). The last dot is never lit: its page counts as the one before it, so the end of the
/// slider (a closing page that has no description of its own) keeps the last real page chosen.
/// </summary>
public sealed class SliderManager : Component
{
    public SnapScroller? hSnap;
    public SceneObject[] description = [];
    public DotToggle[] dots = [];
    public int currentIndex;

    public void ChangeDescription(int page)
    {
        currentIndex = dots.Length > 1 && page == dots.Length - 1 ? page - 1 : page;
        Log.Info(currentIndex.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i].Change(i == currentIndex);
        }
    }

    public void OpenDescription()
    {
        hSnap?.GoToPage(currentIndex);
        for (int i = 0; i < description.Length; i++)
        {
            description[i].SetActive(i == currentIndex);
        }
    }

    public void CloseAllDescription()
    {
        for (int i = 0; i < description.Length; i++)
        {
            description[i].SetActive(false);
        }
    }

    protected override void OnCreate()
    {
        hSnap ??= GetComponent<SnapScroller>();
        Canvas.UpdateAllNow(Runtime);
    }

    protected override void OnStart()
    {
        CloseAllDescription();
        ChangeDescription(0);
    }
}
