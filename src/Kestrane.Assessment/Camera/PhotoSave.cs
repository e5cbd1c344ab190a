using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Camera;

/// <summary>
/// Keeps the picture its image shows as the record's full photo when the page is left. A live feed is not a
/// picture: while the feed shows (or nothing does) the record keeps the last photo stored.
/// </summary>
public sealed class PhotoSave : Component, ISave
{
    internal RawImage? _image;

    private CameraInputManager? _cameraInput;

    public void Save()
    {
        Texture? shown = _image!.Texture;
        if (shown is { IsDisposed: false } && !IsLiveFeed(shown))
        {
            Database.SavePhoto(shown);
        }
    }

    private bool IsLiveFeed(Texture texture)
    {
        if (!_cameraInput.IsLive())
        {
            _cameraInput = Runtime.FindFirst<CameraInputManager>();
        }

        return _cameraInput is not null && _cameraInput.IsFeedTexture(texture);
    }
}
