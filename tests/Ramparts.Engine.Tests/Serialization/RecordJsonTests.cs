/*
 * Pins down the JSON form of records: which fields are written, in what order, and what reading
 * does with missing, unknown or malformed input. The nested types are the fixtures, each member
 * standing for a rule, and the tests pass them through RecordJson.Serialize and Deserialize.
 * Changing a field's name, default or position changes the expected text.
 */
using System.Numerics;
using System.Text.Json;
using Ramparts.Engine.Serialization;

// The records' field names are the JSON these tests read and write, so they keep the files' spelling.
#pragma warning disable IDE1006

namespace Ramparts.Engine.Tests.Serialization;

public sealed class RecordJsonTests
{
    public enum Mood { Calm = 0, Angry = 5 }

    /// <summary>
    /// Of these members just id reaches the JSON: NonSerialized excludes a public field, and
    /// properties aren't written.
    /// </summary>
    public class BaseRecord
    {
        public int id = 1;
        [NonSerialized] public int skipped = 9;
        public string Label { get; set; } = "a property, not a field";
    }

    public class Inner { public bool on = true; public float f = 0.5f; }

    /// <summary>
    /// Public instance fields are saved. The private one is saved because of RecordField, while the
    /// plain private, readonly and static fields are left out.
    /// </summary>
    public class Record : BaseRecord
    {
        public string name = "castle";
        public Mood mood = Mood.Angry;
        public Vector3 at = new(1, 2.5f, -3);
        public Quaternion turn = Quaternion.Identity;
        public Color tint = new(1, 0, 0);
        public List<int> list = new() { 3, 1 };
        public int[] array = { 7 };
        public Inner inner = new();
        [RecordField] int hidden = 4;
        int notSaved = 8;
        public readonly int fixedValue = 2;
        public static int shared = 3;
        /// <summary>
        /// Lets a test see both private fields: 4 + 8 for a new record, and 6 + 8 once "hidden" has
        /// been read as 6.
        /// </summary>
        public int Hidden => hidden + notSaved;
    }

    public class Holder<T> { public T value = default!; public string key = ""; }

    /// <summary>
    /// The constructor is private, so reading this type proves that records can be created without
    /// a public one.
    /// </summary>
    sealed class Hidden { public int x = 0; Hidden() { } }

    [Fact]
    public void Records_are_written_compactly_as_fields_base_class_first_in_declaration_order()
    {
        // Enums are written as their number, here 5 for Angry, and vectors, rotations and colours
        // as objects with a named member per component.
        Assert.Equal(
            "{\"id\":1,\"name\":\"castle\",\"mood\":5,\"at\":{\"x\":1,\"y\":2.5,\"z\":-3}," +
            "\"turn\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1},\"tint\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}," +
            "\"list\":[3,1],\"array\":[7],\"inner\":{\"on\":true,\"f\":0.5},\"hidden\":4}",
            RecordJson.Serialize(new Record()));
        Assert.Equal("{\"value\":{\"on\":true,\"f\":0.5},\"key\":\"k\"}", RecordJson.Serialize(new Holder<Inner> { value = new Inner(), key = "k" }));
        Assert.Contains("\n", RecordJson.Serialize(new Inner(), indented: true));
    }

    [Fact]
    public void Reading_keeps_defaults_for_missing_members_skips_unknown_ones_and_accepts_a_bom()
    {
        // "at" names y alone, and x and z become 0 instead of keeping the record's defaults 1 and
        // −3: a vector that is present is built from zero. The list is missing altogether, so it
        // keeps 3 and 1.
        var r = RecordJson.Deserialize<Record>("\uFEFF{\"name\":\"wall\",\"extra\":{\"deep\":[1,2]},\"at\":{\"y\":4},\"mood\":0,\"hidden\":6}");
        Assert.Equal("wall", r.name);
        Assert.Equal(Mood.Calm, r.mood);
        Assert.Equal(new Vector3(0, 4, 0), r.at);
        Assert.Equal(1, r.id);
        Assert.Equal(new[] { 3, 1 }, r.list);
        Assert.Equal(6 + 8, r.Hidden);

        // Letters outside ASCII, angle brackets and a float without an exact binary form must all
        // come back unchanged.
        var round = RecordJson.Deserialize<Record>(RecordJson.Serialize(new Record { name = "ü<é>", at = new Vector3(0.1f, 0, 0) }));
        Assert.Equal("ü<é>", round.name);
        Assert.Equal(0.1f, round.at.X);
        Assert.Equal(2, RecordJson.Deserialize<Hidden>("{\"x\":2}").x);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("42")]
    [InlineData("{\"name\":")]
    [InlineData("{\"id\":\"text\"}")]
    public void Text_that_is_not_one_object_of_the_record_is_rejected_as_json_error(string text)
    {
        // ThrowsAny also accepts subclasses, which is needed because System.Text.Json reports
        // malformed text with a type derived from JsonException. An empty text and a literal null
        // must throw too, so callers don't receive a null record.
        Assert.ThrowsAny<JsonException>(() => RecordJson.Deserialize<Record>(text));
    }

    [Fact]
    public void Non_finite_vector_components_do_not_stop_a_save()
    {
        // JSON has no number for NaN or infinity, so they are written as strings and read back
        // from them. NaN differs from itself under ==, hence the check with IsNaN.
        var text = RecordJson.Serialize(new Holder<Vector3> { value = new Vector3(float.NaN, float.PositiveInfinity, 1) });
        Assert.Equal("{\"value\":{\"x\":\"NaN\",\"y\":\"Infinity\",\"z\":1},\"key\":\"\"}", text);
        Assert.True(float.IsNaN(RecordJson.Deserialize<Holder<Vector3>>(text).value.X));
    }
}
