using Kestrane.Assessment.Patterns;

namespace Kestrane.Assessment.Flow;

/// <summary>A page of the assessment, opened and closed by the <see cref="PageManager"/>.</summary>
public abstract class Page : SerializedComponent
{
    protected Page()
    {
    }

    public abstract void Init();

    public abstract void Refresh();

    public abstract void Open();

    public abstract void Close();
}
