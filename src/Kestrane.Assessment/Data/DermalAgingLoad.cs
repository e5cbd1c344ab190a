using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;

namespace Kestrane.Assessment.Data;

/// <summary>Shows exactly the marker points and tags of the chosen wrinkle areas.</summary>
public sealed class DermalAgingLoad : Component, ILoad
{
    internal List<SceneObject> _points = [];
    internal List<SceneObject> _tags = [];

    public void Load()
    {
        foreach (SceneObject point in _points)
        {
            point.SetActive(false);
        }

        foreach (SceneObject tag in _tags)
        {
            tag.SetActive(false);
        }

        foreach (int p in Database.wrinkles)
        {
            // A position outside the lists has no marker to show.
            if (LookupLoad.InRange(_points, p))
            {
                _points[p].SetActive(true);
            }

            if (LookupLoad.InRange(_tags, p))
            {
                _tags[p].SetActive(true);
            }
        }
    }
}
