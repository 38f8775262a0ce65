/*
 * Checks that a label given numbers shows them as text without allocating, passes its current
 * number on to a copy, and switches between numbers and strings with the latest one winning. Each
 * test gets its own headless host, disposed afterwards.
 */
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.UI;

public sealed class LabelTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_number_shown_by_a_label_changes_without_allocating_reads_as_its_text_and_is_taken_by_copies()
    {
        var label = GameObject.CreateUI("Count").AddComponent<Label>();
        // This first call stays outside the measured block, so one-time set-up is not counted.
        label.SetNumber(0);
        long allocated = Allocations.Of(() =>
        {
            label.SetNumber(int.MinValue);
            label.SetNumber(1234567);
        });
        Assert.Equal(0, allocated);
        Assert.Equal("1234567", label.Characters.ToString());
        Assert.Equal("1234567", label.Text);

        label.SetNumber(-42);
        // The copy is taken before anything reads -42 as text, and setting 7 on it must leave the
        // first label alone.
        var copy = EngineObject.Instantiate(label.GameObject).GetComponent<Label>()!;
        copy.SetNumber(7);
        Assert.Equal(("-42", "7"), (label.Text, copy.Text));

        // Text set as a string replaces the number, and a number replaces the text again.
        label.Text = "Full";
        Assert.Equal(("Full", "Full"), (label.Text, label.Characters.ToString()));
        label.SetNumber(5);
        Assert.Equal("5", label.Text);
    }
}
