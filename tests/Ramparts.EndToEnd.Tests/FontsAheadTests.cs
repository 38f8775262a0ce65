using Ramparts.EndToEnd.Tests.Harness;
using Ramparts.Engine;

namespace Ramparts.EndToEnd.Tests;

/// <summary>The interface fonts made on worker threads while the window opens are the fonts loading their files in the window would make.</summary>
public sealed class FontsAheadTests
{
    static string SampleDll => Tools.BuiltProgram(Path.Combine("tests", "Ramparts.RenderSample"), "Ramparts.RenderSample");

    [WindowedFact]
    public void A_font_made_ahead_has_the_loaded_fonts_glyphs_boxes_pictures_and_atlas_levels()
    {
        using var x = new XvfbServer();
        using var sample = GameProcess.Start(["--compare-fonts", InterfaceFont.BoldFontPath, InterfaceFont.RegularFontPath], x.Display, SampleDll);
        int code = sample.WaitForExit();

        Assert.True(code == 0, $"exit {code}\n{sample.StandardOutput}\n{sample.StandardError}");
        foreach (var file in new[] { InterfaceFont.BoldFontPath, InterfaceFont.RegularFontPath })
            Assert.Contains($"{file}: same", sample.StandardOutput);
    }
}
