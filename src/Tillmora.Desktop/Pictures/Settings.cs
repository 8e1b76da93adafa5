using Tillmora.Engine.Core;
using static Tillmora.Desktop.Pictures.Palette;

namespace Tillmora.Desktop.Pictures;

/// <summary>The settings' switches: a rounded track with a white knob, green with the knob right when on, grey with it left when off.</summary>
internal static class Settings
{
    public static void Register(PictureLibrary lib)
    {
        lib.Register("switch_on", 220, 110, p => DrawSwitch(p, on: true));
        lib.Register("switch_off", 220, 110, p => DrawSwitch(p, on: false));
    }

    private static void DrawSwitch(Painter p, bool on)
    {
        var w = p.Width;
        var h = p.Height;
        var track = Shape.RoundedRect(w * 0.04f, h * 0.12f, w * 0.92f, h * 0.72f, h * 0.36f);
        p.Cartoon(track, on ? Green : Grey, outline: h * 0.06f, shadow: true, highlight: false);
        var r = h * 0.3f;
        var cx = on ? w * 0.96f - (h * 0.42f) : w * 0.04f + (h * 0.42f);
        var knob = Shape.Circle(cx, h * 0.48f, r);
        p.Cartoon(knob, Color.White, outline: h * 0.05f, shadow: true, highlight: true);
    }
}
