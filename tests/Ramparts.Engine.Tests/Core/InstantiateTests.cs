/*
 * Checks what Instantiate copies and when the copy wakes. BuildIcon makes a small interface tree
 * whose Holder component has one member for each rule of copying, and the first test compares the
 * original with its copy member by member. References into the copied tree are redirected to the
 * copy, while references to things outside it stay as they are. The second test reads Probe's
 * journal to check the order of Awake and OnEnable and what happens to inactive children.
 */
using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    /// <summary>A component with every kind of member a copy treats differently.</summary>
    public sealed class Holder : Component
    {
        public Label? Label;
        public GameObject? Outside;
        /// <summary>
        /// The copy gets its own list, with the images in it redirected to the copy's. FixedList is
        /// readonly and is left as the copy's constructor made it, empty.
        /// </summary>
        public List<Image> Images = new();
        public int[] Numbers = { 1, 2 };
        public readonly List<int> FixedList = new();
        public float Speed { get; set; }
        public event Action? Poked;
        /// <summary>
        /// Private state is not carried over: the copy reads 0 where the original holds 9.
        /// </summary>
        int _remembered;
        public bool LabelThereAtAwake;

        public void Remember(int value) => _remembered = value;
        public int Remembered => _remembered;
        public void Poke() => Poked?.Invoke();

        /// <summary>
        /// True only if the label is already assigned and sits below this object, so on a copy it
        /// shows that the tree and its references were complete before Awake. The search includes
        /// inactive objects because the label's object is hidden. On the original, Label is
        /// assigned only after AddComponent, so a true on the copy was not simply copied.
        /// </summary>
        protected internal override void Awake() => LabelThereAtAwake = Label != null && Label.IsAlive && GameObject.GetComponentInChildren<Label>(true) == Label;
    }

    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>An icon as interface counters have: an image with a hidden child label, under a panel.</summary>
    (RectTransform icon, Holder holder, GameObject outside) BuildIcon()
    {
        var outside = new GameObject("Elsewhere");
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = GameObject.CreateUI("Panel", canvas.Transform);
        GameObject.CreateUI("Count", panel.Transform);
        var icon = GameObject.CreateUI("Icon", panel.Transform).RectTransform!;
        // A setting the copy lost would fall back to its default, so the values from here on are
        // chosen to differ from plain ones.
        icon.AnchorMin = icon.AnchorMax = new Vector2(0f, 0.5f);
        icon.Pivot = new Vector2(0.25f, 0.5f);
        icon.SizeDelta = new Vector2(90f, 80f);
        icon.AnchoredPosition = new Vector2(60f, -4f);
        icon.LocalScale = new Vector3(0.8f);
        icon.GameObject.Layer = 5;
        var image = icon.GameObject.AddComponent<Image>();
        image.Color = new Color(1f, 0.8f, 0f);
        image.Sprite = SpriteFactory.Circle(8);
        image.Type = ImageType.Filled;
        image.FillAmount = 0.4f;
        image.RaycastTarget = false;
        var button = icon.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Enabled = false;
        var amount = GameObject.CreateUI("Amount", icon);
        var label = amount.AddComponent<Label>();
        label.Text = "+5";
        label.FontSize = 44f;
        label.Alignment = TextAlignment.Left;
        // Hidden last, so the copy has to carry over an inactive child together with its label.
        amount.SetActive(false);
        var holder = icon.GameObject.AddComponent<Holder>();
        holder.Label = label;
        holder.Outside = outside;
        holder.Images.Add(image);
        holder.FixedList.Add(7);
        holder.Speed = 3f;
        holder.Remember(9);
        return (icon, holder, outside);
    }

    [Fact]
    public void A_copy_is_the_last_sibling_with_the_same_layout_and_every_setting_and_points_into_itself()
    {
        var (icon, holder, outside) = BuildIcon();
        int poked = 0;
        holder.Poked += () => poked++;

        // Given a component, Instantiate copies its whole object and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(icon, icon.Parent);

        Assert.NotSame(icon, copy);
        Assert.Same(copy, icon.Parent!.GetChild(icon.Parent.ChildCount - 1));
        Assert.Equal((icon.Name, 5), (copy.Name, copy.GameObject.Layer));
        Assert.Equal((icon.AnchorMin, icon.AnchorMax, icon.Pivot, icon.SizeDelta, icon.AnchoredPosition, icon.LocalScale),
            (copy.AnchorMin, copy.AnchorMax, copy.Pivot, copy.SizeDelta, copy.AnchoredPosition, copy.LocalScale));
        Assert.Equal(icon.Position, copy.Position);

        var image = copy.GameObject.GetComponent<Image>()!;
        Assert.Equal((new Color(1f, 0.8f, 0f), ImageType.Filled, 0.4f, false), (image.Color, image.Type, image.FillAmount, image.RaycastTarget));
        Assert.Same(icon.GameObject.GetComponent<Image>()!.Sprite, image.Sprite); // pictures are shared
        var button = copy.GameObject.GetComponent<Button>()!;
        Assert.Same(image, button.TargetGraphic);
        Assert.False(button.Enabled);
        Assert.Equal(0, button.OnClick.ListenerCount);

        var amount = copy.GetChild(0).GameObject;
        var label = amount.GetComponent<Label>()!;
        Assert.False(amount.ActiveSelf);
        Assert.Equal(("+5", 44f, TextAlignment.Left), (label.Text, label.FontSize, label.Alignment));

        var copied = copy.GameObject.GetComponent<Holder>()!;
        Assert.Same(label, copied.Label);
        Assert.True(copied.LabelThereAtAwake); // created once the whole copy existed
        Assert.Same(outside, copied.Outside);
        Assert.Equal(new[] { image }, copied.Images);
        // The array is a new one with equal contents, so writing to one does not change the other.
        Assert.NotSame(holder.Numbers, copied.Numbers);
        Assert.Equal(holder.Numbers, copied.Numbers);
        Assert.Empty(copied.FixedList);
        Assert.Equal((3f, 0), (copied.Speed, copied.Remembered));
        // Event subscribers are not copied: poking the copy leaves the original's handler
        // uncalled.
        copied.Poke();
        Assert.Equal(0, poked);

        // The original is untouched by its copy.
        label.Text = "-1";
        // Clearing the copy's list must leave the original's single image in place.
        copied.Images.Clear();
        Assert.Equal(("+5", 1), (holder.Label!.Text, holder.Images.Count));
    }

    [Fact]
    public void A_copy_wakes_as_a_whole_and_what_is_inactive_in_it_waits_for_activation()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        child.AddComponent<Probe>().Tag = "child";
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(root.Transform, worldPositionStays: false);
        hidden.AddComponent<Probe>().Tag = "hidden";
        hidden.SetActive(false);
        root.AddComponent<Probe>().Tag = "root";
        // Building the originals wrote entries of its own; from here on the journal holds only
        // what the copy does.
        Probe.Journal.Clear();

        var copy = EngineObject.Instantiate(root);

        // A parent wakes before its child, and each object is enabled right after its own Awake.
        // The tags in the entries show that settings were copied before Awake ran, and the hidden
        // child is missing because it is inactive.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, Probe.Journal);
        Assert.Null(copy.Transform.Parent);
        // Without a parent argument the copy becomes a root object of the active scene.
        Assert.Contains(copy.Transform, _host.Engine.Scenes.ActiveScene.RootObjects);
        Probe.Journal.Clear();
        // Children keep their order in the copy, so index 1 is the hidden one; its first
        // activation brings the Awake that was held back.
        copy.Transform.GetChild(1).GameObject.SetActive(true);
        Assert.Equal(new[] { "hidden.Awake", "hidden.OnEnable" }, Probe.Journal);
        Assert.Throws<ArgumentException>(() =>
        {
            // The object is gone at once rather than at a later point in the frame, so the next
            // line asks for a copy of a dead object and is refused.
            EngineObject.DestroyImmediate(root);
            EngineObject.Instantiate(root);
        });
    }
}
