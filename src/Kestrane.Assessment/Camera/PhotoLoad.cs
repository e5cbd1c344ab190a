using System.Globalization;
using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Assessment.Camera;

/// <summary>
/// Shows the record's framed photo turned and flipped as the live view showed the feed: the turn by the negated
/// recorded angle with a vertical flip when mirrored gives the live view's turn and scale signs. The fitter keeps
/// the unturned photo's aspect; the turn applies to the fitted rectangle, so a quarter turn swaps its sides.
/// </summary>
public sealed class PhotoLoad : Component, ILoad
{
    internal RawImage? _image;
    internal AspectRatioFitter? _aspectRatioFitter;

    /// <summary>Shown instead when the record holds no photo (none taken, or the assessment went on without one).</summary>
    internal SceneObject? _noPhoto;

    public void Load()
    {
        RawImage image = _image!;
        image.Texture = Database.photoFrame;
        Transform transform = image.Transform;
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Database.photoRot * (MathF.PI / 180f));
        Vector3 scale = transform.LocalScale;
        float y = MathF.Abs(scale.Y);
        transform.LocalScale = new Vector3(scale.X, Database.photoYMirrored ? -y : y, scale.Z);

        _noPhoto?.SetActive(image.Texture is not { IsDisposed: false });

        // Before any shot there is no photo to measure: the fitter keeps its ratio and the image shows nothing.
        if (image.Texture is { IsDisposed: false } photo && _aspectRatioFitter is not null)
        {
            _aspectRatioFitter.AspectRatio = (float)photo.Width / photo.Height;
        }

        Quaternion r = transform.LocalRotation;
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"[PhotoLoad] localRot: {{X:{r.X} Y:{r.Y} Z:{r.Z} W:{r.W}}} | localScale: {transform.LocalScale} | mirrored: {(Database.photoYMirrored ? "True" : "False")}"));
    }
}
