using Kestrane.Engine.Logging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Data;

/// <summary>How the pages' toggles become answers, and the photo and user name setters.</summary>
public static partial class Database
{
    /// <summary>
    /// Writes the answer that <typeparamref name="T"/> selects: the position of the first toggle on
    /// (<see cref="NotAnswered"/> for none), or the ascending positions of all toggles on for the two area answers.
    /// Always logs "[DB] Data Changed".
    /// </summary>
    public static void SaveToggleData<T>(IReadOnlyList<Toggle> toggles)
        where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(toggles);
        Type type = typeof(T);
        if (type == typeof(Gender))
        {
            gender = GetToggleOnIndex(toggles);
        }
        else if (type == typeof(Age))
        {
            age = GetToggleOnIndex(toggles);
        }
        else if (type == typeof(EthnicGroup))
        {
            ethnicGroup = GetToggleOnIndex(toggles);
        }
        else if (type == typeof(Phototype))
        {
            photoType = GetToggleOnIndex(toggles);
        }
        else if (type == typeof(BoneAging))
        {
            boneAging = GetToggleOnIndex(toggles);
        }
        else if (type == typeof(TissueAging))
        {
            tissueAging = GetToggleOnIndex(toggles);
        }
        else if (type == typeof(Wrinkles))
        {
            wrinkles = [.. GetToggleOnIndexes(toggles)];
        }
        else if (type == typeof(FatTissues))
        {
            fatTissues = [.. GetToggleOnIndexes(toggles)];
        }
        else if (type == typeof(DermalAging))
        {
            dermalAging = GetToggleOnIndex(toggles);
        }

        Log.Info("[DB] Data Changed");
    }

    public static void SavePhoto(Texture tex) => photoFull = tex;

    private static int GetToggleOnIndex(IReadOnlyList<Toggle> toggles)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
            {
                return i;
            }
        }

        return NotAnswered;
    }

    private static int[] GetToggleOnIndexes(IReadOnlyList<Toggle> toggles)
    {
        var on = new List<int>();
        for (int i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
            {
                on.Add(i);
            }
        }

        return [.. on];
    }
}
