/*
 * Puts an unpaired surrogate into the text fields of the content files and checks that loading
 * reports the field instead of throwing. The main test walks a shipped file with Texts, spoils one
 * text per round, writes the result into the test game's data folder and runs the matching loader
 * from _loaders. A second test checks two card panel fields alone, where the outcome must equal
 * the built-in values.
 */
using System.Text.Json.Nodes;
using Ramparts.Engine;
using Ramparts.Game.Content.Values;

namespace Ramparts.Game.Tests.Content;

/// <summary>Texts in the content files beside the game that JSON can hold but no .NET string can: a lone half of a surrogate pair.</summary>
public sealed class ContentTextTests : IDisposable
{
    readonly TestGame _game = new();
    /// <summary>
    /// File.WriteAllText does not create folders, so the data folder has to exist before a test
    /// writes to it.
    /// </summary>
    public ContentTextTests() => Directory.CreateDirectory(_game.DataFolder!);
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Stands in the JSON tree where the bad text belongs. The escape is put in only after the tree
    /// has become text, because it has to reach the file as the six characters of a JSON escape.
    /// </summary>
    const string Marker = "@@lone surrogate@@";

    /// <summary>
    /// Attribute arguments must be constants, so a test row passes a file name and finds its loader
    /// here. A row whose name has no entry fails the test.
    /// </summary>
    static readonly Dictionary<string, Func<string, Log, object>> _loaders = new()
    {
        [BuildingValuesFile.FileName] = BuildingValuesFile.Load,
        [CardValuesFile.FileName] = CardValuesFile.Load,
        [CharacterValuesFile.FileName] = CharacterValuesFile.Load,
        [CityValuesFile.FileName] = CityValuesFile.Load,
        [LevelValuesFile.FileName] = LevelValuesFile.Load,
        [UpgradeValuesFile.FileName] = UpgradeValuesFile.Load,
        [WaveValuesFile.FileName] = WaveValuesFile.Load,
    };

    static string ShippedPath(string fileName) => Path.Combine(AppContext.BaseDirectory, "content", fileName);

    /// <summary>Every text value of <paramref name="node"/>, each with the name of the field it is in (a list's items are in the list's field).</summary>
    static IEnumerable<(JsonValue Value, string Field)> Texts(JsonNode? node, string field)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, child) in o.ToList())
                    foreach (var t in Texts(child, name)) yield return t;
                break;
            case JsonArray a:
                foreach (var child in a.ToList())
                    foreach (var t in Texts(child, field)) yield return t;
                break;
            case JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.String:
                yield return (v, field);
                break;
        }
    }

    [Theory]
    [InlineData(BuildingValuesFile.FileName)]
    [InlineData(CardValuesFile.FileName)]
    [InlineData(CharacterValuesFile.FileName)]
    [InlineData(CityValuesFile.FileName)]
    [InlineData(LevelValuesFile.FileName)]
    [InlineData(UpgradeValuesFile.FileName)]
    [InlineData(WaveValuesFile.FileName)]
    public void A_lone_surrogate_in_any_text_of_a_content_file_is_a_bad_field_named_with_its_file(string fileName)
    {
        string shipped = File.ReadAllText(ShippedPath(fileName));
        int count = Texts(JsonNode.Parse(shipped), "").Count();
        // With no texts found the loop below would check nothing and still pass.
        Assert.NotEqual(0, count);
        var path = _game.PathOf(fileName);
        for (int i = 0; i < count; i++)
        {
            // Parsed afresh each round, so just one text is spoiled at a time and index i keeps
            // its meaning.
            var root = JsonNode.Parse(shipped)!;
            var (value, field) = Texts(root, "").ElementAt(i);
            value.ReplaceWith(Marker);
            File.WriteAllText(path, root.ToJsonString().Replace($"\"{Marker}\"", "\"\\ud800\""));
            // Drops the lines of the round before, whose warning could otherwise satisfy the check
            // for this one.
            _game.Lines.Clear();

            var exception = Record.Exception(() => _loaders[fileName](path, _game.Engine.Log));

            Assert.True(exception is null, $"text {i} ({field}): {exception}");
            Assert.Contains(_game.Warnings, w => w.Contains("content/" + fileName) && w.Contains(field));
        }
    }

    [Theory]
    [InlineData("firstCard")]
    [InlineData("currency")]
    public void A_card_panel_text_with_a_lone_surrogate_keeps_its_built_in_value(string field)
    {
        var path = _game.PathOf(CardValuesFile.FileName);
        // With three dollar signs only triple braces insert a value; single braces and the
        // backslash go into the file as they stand.
        File.WriteAllText(path, $$$"""{"cardPanel": {"{{{field}}}": "\ud800"}}""");

        Assert.Equal(CardValuesFile.Defaults, CardValuesFile.Load(path, _game.Engine.Log));
        Assert.Contains(_game.Warnings, w => w.Contains($"cardPanel.{field}"));
    }
}
