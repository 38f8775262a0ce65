using Rl = Raylib_cs.Raylib;

namespace Ramparts.Engine.Raylib;

/// <summary>The desktop's clipboard, through raylib (which needs its window open).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Rl.GetClipboardText_() ?? "";

    public void SetText(string text) => Rl.SetClipboardText(text ?? "");
}
