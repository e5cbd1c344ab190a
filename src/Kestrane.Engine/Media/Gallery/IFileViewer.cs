namespace Kestrane.Engine.Media.Gallery;

/// <summary>Opens a saved file in the viewer the system has for its kind (a PDF reader, say).</summary>
public interface IFileViewer
{
    /// <summary>Whether <see cref="Open"/> can do anything here; when false nothing offers to open a file.</summary>
    bool IsAvailable { get; }

    /// <summary>Hands <paramref name="path"/> (absolute) to the viewer and returns at once, without waiting for it.</summary>
    void Open(string path);
}
