namespace Kestrane.Bench.Measuring;

/// <summary>
/// One frame drawn into a render target or the window, as the drawing layer saw it: the target's size, its clear
/// colour, the textures (RGBA, rows bottom to top, and whether each is sampled smoothly) and the draw and clip calls
/// in order. The bare program replays it to do the report export's or a page frame's drawing with nothing of the
/// app. Shared, as source, by the timing run and the bare program.
/// </summary>
internal sealed class RecordedFrame
{
    private const int Magic = 0x4d52464b; // "KFRM"

    public int Width { get; set; }

    public int Height { get; set; }

    public byte[] ClearColor { get; set; } = [0, 0, 0, 255];

    public List<(int Width, int Height, byte[] Pixels)> Textures { get; } = [];

    /// <summary>For each of <see cref="Textures"/>: bilinear (true) or nearest-pixel sampling.</summary>
    public List<bool> SmoothTextures { get; } = [];

    /// <summary>Draws (texture index or -1, then x, y, u, v per vertex and RGBA per vertex) and clips (a rectangle, or none).</summary>
    public List<Call> Calls { get; } = [];

    public void Write(string path)
    {
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write(Magic);
        writer.Write(Width);
        writer.Write(Height);
        writer.Write(ClearColor);
        writer.Write(Textures.Count);
        for (int i = 0; i < Textures.Count; i++)
        {
            (int w, int h, byte[] pixels) = Textures[i];
            writer.Write(w);
            writer.Write(h);
            writer.Write(pixels);
            writer.Write(i >= SmoothTextures.Count || SmoothTextures[i]);
        }

        writer.Write(Calls.Count);
        foreach (Call call in Calls)
        {
            writer.Write((byte)call.Kind);
            writer.Write(call.Texture);
            writer.Write(call.Clip.Length);
            foreach (int c in call.Clip)
            {
                writer.Write(c);
            }

            writer.Write(call.Vertices.Length);
            foreach (float v in call.Vertices)
            {
                writer.Write(v);
            }

            writer.Write(call.Colors);
        }
    }

    public static RecordedFrame Read(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        if (reader.ReadInt32() != Magic)
        {
            throw new InvalidDataException($"{path} is not a recorded frame.");
        }

        var frame = new RecordedFrame { Width = reader.ReadInt32(), Height = reader.ReadInt32(), ClearColor = reader.ReadBytes(4) };
        int textures = reader.ReadInt32();
        for (int i = 0; i < textures; i++)
        {
            int w = reader.ReadInt32(), h = reader.ReadInt32();
            frame.Textures.Add((w, h, reader.ReadBytes(w * h * 4)));
            frame.SmoothTextures.Add(reader.ReadBoolean());
        }

        int calls = reader.ReadInt32();
        for (int i = 0; i < calls; i++)
        {
            var kind = (CallKind)reader.ReadByte();
            int texture = reader.ReadInt32();
            int[] clip = new int[reader.ReadInt32()];
            for (int c = 0; c < clip.Length; c++)
            {
                clip[c] = reader.ReadInt32();
            }

            float[] vertices = new float[reader.ReadInt32()];
            for (int v = 0; v < vertices.Length; v++)
            {
                vertices[v] = reader.ReadSingle();
            }

            frame.Calls.Add(new Call(kind, texture, clip, vertices, reader.ReadBytes(vertices.Length)));
        }

        return frame;
    }

    internal enum CallKind : byte
    {
        Draw,
        Clip,
    }

    /// <summary>A draw (four floats and four colour bytes per vertex) or a clip (x, y, width, height; empty lifts it).</summary>
    internal sealed record Call(CallKind Kind, int Texture, int[] Clip, float[] Vertices, byte[] Colors);
}
