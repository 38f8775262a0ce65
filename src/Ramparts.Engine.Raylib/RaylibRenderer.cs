using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ramparts.Engine.Raylib;

/// <summary>
/// Draws one frame (the engine's draw step): clears to the main camera's background, draws
/// the 3D scene, then the interface canvases, and swaps. A screenshot asked for this frame is
/// read from the back buffer before the swap.
/// </summary>
public sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    readonly GpuCache _cache = new();
    readonly TextRenderer _text;
    readonly ScenePass _scene;
    readonly CanvasPass _canvas;
    readonly Log _log;
    string? _lastError;

    /// <summary>Must be made after the window is open (it loads the fonts).</summary>
    public RaylibRenderer(Log log)
    {
        _log = log;
        _text = new TextRenderer(_cache, log);
        _scene = new ScenePass(_cache, _text, log);
        _canvas = new CanvasPass(_cache, _text);
    }

    /// <summary>Where to save this frame as PNG (full path); cleared once the shot is taken.</summary>
    public string? CapturePath { get; set; }
    /// <summary>Whether the last capture was written.</summary>
    public bool CaptureSucceeded { get; private set; }
    /// <summary>Frames drawn so far; the host checks it to know every frame was presented.</summary>
    public int FramesDrawn { get; private set; }
    public string FontDescription => _text.FontDescription;
    /// <summary>Instanced mesh draws of the last frame, and the mesh instances they drew.</summary>
    public int MeshDraws => _scene.MeshDraws;
    public int MeshInstances => _scene.MeshInstances;

    public void Render(GameEngine engine)
    {
        var view = engine.DrawView;
        _cache.BeginFrame(view.AssetReleaseRequests);
        Rl.BeginDrawing();
        try
        {
            view.Prepare();
            _text.Atlas = view.Atlas;
            var main = view.MainCamera;
            Rl.ClearBackground(TextRenderer.ToRaylib(main != null ? main.BackgroundColor with { A = 1f } : Color.Black));
            Rlgl.DisableBackfaceCulling();
            _scene.Draw(view);
            _canvas.Draw(view);
        }
        catch (Exception e)
        {
            // A drawing fault must not stop the game; say it once rather than every frame.
            var text = $"{e.GetType().Name}: {e.Message}";
            if (text != _lastError) _log.Write("Drawing failed: " + text, LogType.Exception, e.StackTrace ?? "");
            _lastError = text;
            Rlgl.DrawRenderBatchActive();
        }
        if (CapturePath != null)
        {
            CaptureSucceeded = Capture(CapturePath);
            CapturePath = null;
        }
        Rl.EndDrawing();
        FramesDrawn++;
    }

    bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // raylib picks the format from the name, so the temporary file also ends in .png.
            var temp = full + ".part.png";
            var image = Rl.LoadImageFromScreen();
            bool ok;
            try { ok = Rl.ExportImage(image, temp); }
            finally { Rl.UnloadImage(image); }
            if (!ok)
            {
                _log.Error($"Screenshot could not be written to {full}.");
                return false;
            }
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            _log.Error($"Screenshot failed: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        _scene.Dispose();
        _text.Dispose();
        _cache.Dispose();
    }
}
