using Fletch.Engine.Rendering;

namespace Fletch.Engine.Raylib.Rendering;

/// <summary>
/// Maps draw-list vertices (y up, float colours) to batch vertices on the current target (y down, colour bytes). The
/// last colour converted is kept, since the vertices of a shape nearly always share one.
/// </summary>
internal struct VertexMapper(float originX, float originY, float scale, bool upsideDown, in TextureAtlas.Slot place)
{
    private readonly TextureAtlas.Slot _place = place;

    private Color _lastColor = new(-1f, -1f, -1f, -1f);
    private uint _lastPacked;

    public void Map(in DrawVertex v, ref BatchVertex w)
    {
        w.X = originX + (v.Position.X * scale);
        w.Y = originY - (v.Position.Y * scale);
        // Engine v = 0 is the bottom of the image; raylib images store the top row first, render textures the bottom.
        // A texture in the atlas is the part of the page its slot gives (scale 1 and offset 0 for one on its own).
        w.U = _place.OffsetU + (v.Uv.X * _place.ScaleU);
        w.V = _place.OffsetV + ((upsideDown ? v.Uv.Y : 1f - v.Uv.Y) * _place.ScaleV);
        var c = v.Color;
        if (c.R != _lastColor.R || c.G != _lastColor.G || c.B != _lastColor.B || c.A != _lastColor.A)
        {
            _lastColor = c;
            _lastPacked = (uint)ToByte(c.R) | ((uint)ToByte(c.G) << 8) | ((uint)ToByte(c.B) << 16) | ((uint)ToByte(c.A) << 24);
        }

        w.Rgba = _lastPacked;
    }

    private static int ToByte(float channel) => Math.Clamp((int)((channel * 255f) + 0.5f), 0, 255);
}
