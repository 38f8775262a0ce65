namespace Ramparts.Engine;

/// <summary>The system clipboard's text, as a host provides it.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; empty when it holds none.</summary>
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard of the engine's own, in memory: what headless runs and tests use.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}

/// <summary>Static front of the calling thread's engine's clipboard.</summary>
public static class Clipboard
{
    public static string GetText() => GameEngine.Current.Clipboard.GetText();
    public static void SetText(string text) => GameEngine.Current.Clipboard.SetText(text);
}
