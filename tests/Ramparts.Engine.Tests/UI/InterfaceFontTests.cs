namespace Ramparts.Engine.Tests.UI;

/// <summary>Which characters the interface can draw when its font files cannot be used.</summary>
public sealed class InterfaceFontTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ramparts-font-" + Guid.NewGuid().ToString("N"));

    public InterfaceFontTests() => Directory.CreateDirectory(_folder);
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A font header whose one table, the character map, lies past the end of the file.</summary>
    static readonly byte[] _cutShort = [0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, (byte)'c', (byte)'m', (byte)'a', (byte)'p', 0, 0, 0, 0, 0, 0, 0x10, 0, 0, 0, 1, 0];

    [Theory]
    [InlineData("missing")]
    [InlineData("text")]
    [InlineData("cut short")]
    public void Font_files_that_are_missing_or_cannot_be_read_leave_the_built_in_font_s_Latin_1(string kind)
    {
        string path = Path.Combine(_folder, "font.ttf");
        if (kind == "text") File.WriteAllText(path, "not a font");
        if (kind == "cut short") File.WriteAllBytes(path, _cutShort);

        var font = InterfaceFont.FromFiles(path, path);
        Assert.False(font.HasFontFile);
        Assert.Null(font.BoldFile);
        Assert.True(font.CanDraw("Zoë Ø 12!"));
        Assert.False(font.CanDraw("Ω"));
    }
}
