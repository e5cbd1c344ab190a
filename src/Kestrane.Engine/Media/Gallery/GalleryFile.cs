namespace Kestrane.Engine.Media.Gallery;

/// <summary>
/// One file of a set saved together under one name: its extension (".pdf") and what makes its bytes. The maker is
/// called on the saver's worker thread, so a costly file (a document) is made off the main thread.
/// </summary>
public sealed record GalleryFile(string Extension, Func<byte[]> Bytes);
