using Raylib_cs;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// One GPU texture per pixel frame the canvas draws, uploaded again only when the frame's version
/// changed (a video's newest picture: one upload a frame at most). Textures of frames not drawn in
/// a frame are released after it. Nothing is allocated per frame once the textures exist.
/// </summary>
sealed class FrameTextures
{
    sealed class Slot
    {
        public Texture2D Texture;
        public int Version = -1;
        public bool Used;
    }

    readonly Dictionary<PixelFrame, Slot> slots = new(ReferenceEqualityComparer.Instance);
    readonly List<PixelFrame> unused = new();

    public Texture2D Get(PixelFrame frame)
    {
        if (!slots.TryGetValue(frame, out var slot))
        {
            var image = Raylib.GenImageColor(frame.Width, frame.Height, Raylib_cs.Color.White);
            slot = new Slot { Texture = Raylib.LoadTextureFromImage(image) };
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(slot.Texture, TextureFilter.Bilinear);
            slots.Add(frame, slot);
        }
        if (slot.Version != frame.Version)
        {
            Raylib.UpdateTexture(slot.Texture, frame.Pixels);
            slot.Version = frame.Version;
        }
        slot.Used = true;
        return slot.Texture;
    }

    /// <summary>Releases the textures of frames that were not drawn since the last call.</summary>
    public void EndFrame()
    {
        foreach (var (frame, slot) in slots)
        {
            if (!slot.Used)
            {
                unused.Add(frame);
            }
            slot.Used = false;
        }
        foreach (var frame in unused)
        {
            Raylib.UnloadTexture(slots[frame].Texture);
            slots.Remove(frame);
        }
        unused.Clear();
    }
}
