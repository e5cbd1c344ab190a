using Kestrane.Engine.Core;

namespace Kestrane.Assessment.UI;

/// <summary>One slider dot: its on picture or its off picture.</summary>
public sealed class DotToggle : Component
{
    public SceneObject? onImg;
    public SceneObject? offImg;

    public void Change(bool isOn)
    {
        onImg?.SetActive(isOn);
        offImg?.SetActive(!isOn);
    }
}
