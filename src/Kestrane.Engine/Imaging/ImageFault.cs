namespace Kestrane.Engine.Imaging;

/// <summary>Why encoded bytes gave no pixels, as <see cref="EncodedPicture"/> finds it.</summary>
internal enum ImageFault
{
    None,

    /// <summary>Empty, no format the decoder knows, no size, or data the codec rejects.</summary>
    Unreadable,

    /// <summary>More pixels than <see cref="ImageDecoder.MaxPixels"/>.</summary>
    TooLarge,

    /// <summary>The data ends before the last row.</summary>
    Incomplete,
}
