namespace Kestrane.Desktop.Scenes;

/// <summary>Text sizes at the 1080×1920 reference resolution.</summary>
internal static class TypeScale
{
    public const float Title = 64f;
    public const float Heading = 48f;
    public const float Body = 36f;
    public const float Caption = 28f;
    public const float Button = 36f;
}
