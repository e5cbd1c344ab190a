using System.Numerics;
using Kestrane.Engine.Core;

namespace Kestrane.Engine.Rendering;

/// <summary>
/// An orthographic view of the world (y up, looking along +z). <see cref="OrthographicSize"/> is half the view
/// height in world units; the width follows the target's aspect. Window cameras draw every frame by
/// <see cref="Depth"/>; a camera with a <see cref="TargetTexture"/> draws only when <see cref="RenderSystem.RenderCamera"/> is called.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    public int Depth { get; set; }

    public bool ClearsTarget { get; set; } = true;

    public Color4 ClearColor { get; set; } = Color4.White;

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The main camera: the first active one tagged "MainCamera", else the first active camera.</summary>
    public static Camera? FindMain(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.FindWithTag("MainCamera")?.GetComponent<Camera>() ?? runtime.FindFirst<Camera>();
    }

    /// <summary>World to target pixels (origin bottom-left) for a target of this size.</summary>
    public Matrix4x4 WorldToPixels(int targetWidth, int targetHeight)
    {
        Matrix4x4.Invert(Transform.LocalToWorld, out Matrix4x4 view);
        float unitsToPixels = OrthographicSize > 0f ? targetHeight / (2f * OrthographicSize) : 1f;
        return view * Matrix4x4.CreateScale(unitsToPixels, unitsToPixels, 1f) *
            Matrix4x4.CreateTranslation(targetWidth * 0.5f, targetHeight * 0.5f, 0f);
    }
}
