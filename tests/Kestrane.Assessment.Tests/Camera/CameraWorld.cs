using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Media.Camera;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI;
using ViewCamera = Kestrane.Engine.Rendering.Camera;

namespace Kestrane.Assessment.Tests.Camera;

/// <summary>
/// A headless world with a screen of the given size, a tagged main camera and the virtual back camera filming a
/// known pattern: each pixel encodes its own column and row, so a copied block shows where it came from.
/// </summary>
public sealed class CameraWorld : IDisposable
{
    public CameraWorld(int screenWidth = 1080, int screenHeight = 1920, float orthographicSize = 960f, CameraSettings? settings = null)
    {
        World = new AssessmentWorld();
        Services.Set(new RenderSystem(new HeadlessRenderBackend(screenWidth, screenHeight)));
        Settings = settings ?? new CameraSettings();
        Cameras = new CameraService(World.Runtime.MainThread, Settings);
        Cameras.VirtualPicture = Pattern = CameraPicture.FromPixels(Settings.virtualCameraWidth, Settings.virtualCameraHeight, PatternPixels(Settings.virtualCameraWidth, Settings.virtualCameraHeight));
        Services.Set(Cameras);
        World.Runtime.Scenes.Register("Camera", _ => { });
        Scene = World.Runtime.Scenes.Load("Camera")!;
        SceneObject main = Scene.CreateObject("Main Camera");
        main.Tag = "MainCamera";
        MainCamera = main.AddComponent<ViewCamera>(c => c.OrthographicSize = orthographicSize);
    }

    public AssessmentWorld World { get; }

    public Runtime Runtime => World.Runtime;

    public Scene Scene { get; }

    public CameraSettings Settings { get; }

    public CameraService Cameras { get; }

    public CameraPicture Pattern { get; }

    public ViewCamera MainCamera { get; }

    /// <summary>Settings for a virtual sensor of this size, turn and mirroring.</summary>
    public static CameraSettings Sensor(int width, int height, int angle = 0, bool mirrored = false) => new()
    {
        virtualCameraWidth = width,
        virtualCameraHeight = height,
        virtualCameraRotationAngle = angle,
        virtualCameraVerticallyMirrored = mirrored,
    };

    /// <summary>The pattern's colour at a sensor pixel: red and green the low bytes of column and row, blue their high bits.</summary>
    public static Color4 PatternAt(int x, int y) => Color4.FromBytes((byte)x, (byte)y, (byte)((x >> 8) | ((y >> 8) << 4)), 255);

    /// <summary>A 1×1 interface rectangle centred in a plain parent: the object the camera input turns and scales.</summary>
    public SceneObject Quad(string name = "Screen")
    {
        SceneObject parent = Scene.CreateObject(name + " Parent", null, new RectTransform { SizeDelta = new Vector2(1080f, 1920f) });
        return parent.CreateChild(name, new RectTransform { SizeDelta = Vector2.One });
    }

    public void Dispose()
    {
        Cameras.Dispose();
        Pattern.Dispose();
        World.Dispose();
    }

    private static byte[] PatternPixels(int width, int height)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Color4 c = PatternAt(x, y);
                int i = ((y * width) + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.RByte, c.GByte, c.BByte, c.AByte);
            }
        }

        return rgba;
    }
}
