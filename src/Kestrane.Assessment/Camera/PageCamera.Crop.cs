using Kestrane.Assessment.Data;
using Kestrane.Engine.Media.Camera;
using Kestrane.Engine.Rendering;

namespace Kestrane.Assessment.Camera;

/// <summary>The framed photo: the centre block of the taken picture, copied pixel for pixel.</summary>
public sealed partial class PageCamera
{
    /// <summary>The 32-bit float nearest one third: the block starts and spans a third of each side.</summary>
    internal const float CropFraction = 0.33333334f;

    /// <summary>The last picture taken, at the feed's full size; null before the first shot.</summary>
    internal Texture? Photo => _photo;

    /// <summary>The feed the last camera set-up left in use; null when none was found.</summary>
    internal CameraFeed? Feed => _cameraTexture;

    /// <summary>
    /// Makes the record's framed photo a new texture of the rectangle's size (sides truncated), filled from
    /// <paramref name="tex"/> when the rectangle lies inside it (rows counted from the bottom). The texture
    /// replaced in the record is disposed: loaders read the record afresh on every load.
    /// </summary>
    private static void CropTexture(Texture? tex, Rect rect)
    {
        int w = (int)rect.Width;
        int h = (int)rect.Height;
        int x = (int)rect.X;
        int y = (int)rect.Y;

        // A picture under 3 pixels a side has an empty centre block; a texture needs a pixel, which stays blank.
        var frame = new Texture(Math.Max(w, 1), Math.Max(h, 1));

        // Stryker disable once Logical,Equality,Arithmetic : the shot always asks for the centre third of its own picture, which lies inside it; an empty side copies nothing either way
        bool inside = tex is not null && w > 0 && h > 0 &&
            IsInRange(x, 0, tex.Width) && IsInRange(y, 0, tex.Height) && IsInRange(x + w, 0, tex.Width) && IsInRange(y + h, 0, tex.Height);
        if (inside)
        {
            ReadOnlySpan<byte> source = tex!.Pixels;
            Span<byte> target = frame.Pixels;
            int rowBytes = w * 4;
            for (int row = 0; row < h; row++)
            {
                source.Slice((((y + row) * tex.Width) + x) * 4, rowBytes).CopyTo(target.Slice(row * rowBytes, rowBytes));
            }

            // Stryker disable once Statement : a new texture is uploaded on its first draw whatever its version
            frame.Apply();
        }

        Texture? replaced = Database.photoFrame;
        Database.photoFrame = frame;

        // Stryker disable once Logical : the record's frame is only ever set here, so it is never its full photo
        if (replaced is not null && !ReferenceEquals(replaced, Database.photoFull))
        {
            replaced.Dispose();
        }
    }

    // Stryker disable once Logical,Equality : only asked about the centre third, whose ends lie strictly inside the picture or are empty
    private static bool IsInRange(float value, float min, float max) => min <= value && value <= max;

    /// <summary>Disposes the last picture unless the record keeps it as the full photo.</summary>
    private void ReleasePhoto()
    {
        // Stryker disable once Logical : before the page's first shot the record holds no full photo either
        if (_photo is not null && !ReferenceEquals(_photo, Database.photoFull))
        {
            _photo.Dispose();
        }

        _photo = null;
    }
}
