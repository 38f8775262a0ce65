/*
 * Checks what scene changes keep and destroy, and how template copies are created. The constructor
 * registers two small scenes on a fresh engine: Entry makes an object that is kept across loads,
 * Home an ordinary one. The tests load them in turn and compare the root objects of the active and
 * persistent scenes, the probe journal and the collected errors.
 */
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly List<string> _errors = new();

    public SceneTests()
    {
        _host = new HeadlessHost(new EngineOptions { LogSink = (m, t) => { if (t != LogType.Log) _errors.Add(m); } });
        Probe.Journal.Clear();
        var scenes = _host.Engine.Scenes;
        scenes.Register(0, "Entry", () =>
        {
            var keeper = new GameObject("keeper");
            keeper.AddComponent<Probe>().Tag = "keeper";
            keeper.DontDestroyOnLoad();
        });
        scenes.Register(1, "Home", () => new GameObject("home").AddComponent<Probe>().Tag = "home");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Loading_a_scene_destroys_what_does_not_survive()
    {
        var scenes = _host.Engine.Scenes;
        scenes.LoadScene(0);
        // Made outside any builder, so it joins the open scene and must go when Home is loaded,
        // while "keeper" stays in the persistent scene.
        new GameObject("loose");
        scenes.LoadScene(1);
        Assert.Equal(1, scenes.ActiveScene.BuildIndex);
        Assert.Equal(new[] { "home" }, scenes.ActiveScene.RootObjects.Select(t => t.Name));
        Assert.Equal(new[] { "keeper" }, scenes.PersistentScene.RootObjects.Select(t => t.Name));
    }

    [Fact]
    public void Unknown_scenes_and_templates_are_logged_by_name()
    {
        // An unknown scene gives false and an unknown template gives null; both are logged rather
        // than thrown.
        Assert.False(_host.Engine.Scenes.LoadScene(42));
        Assert.Null(_host.Engine.Templates.Instantiate("Dragon"));
        Assert.Contains(_errors, e => e.Contains("42"));
        Assert.Contains(_errors, e => e.Contains("\"Dragon\""));
    }

    [Fact]
    public void A_template_copy_is_created_whole_and_its_prototype_never_is()
    {
        var template = _host.Engine.Templates.Register("Tower", () =>
        {
            var root = new GameObject("Tower");
            root.AddComponent<Probe>().Tag = "root";
            var top = new GameObject("Top");
            top.Transform.SetParent(root.Transform);
            top.AddComponent<Probe>().Tag = "top";
            return root;
        });
        // Finding the probe shows that the prototype has been built, and the empty journal that
        // none of its hooks ran.
        Assert.NotNull(template.Peek<Probe>());
        Assert.Empty(Probe.Journal);

        var parent = new GameObject("parent").Transform;
        var copy = template.Instantiate(new System.Numerics.Vector3(3, 0, 0), System.Numerics.Quaternion.Identity, parent);
        Assert.Same(parent, copy.Transform.Parent);
        // The entries use the tags and not the object names "Tower" and "Top", so the copied
        // values were in place before the first hook ran.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "top.Awake", "top.OnEnable" }, Probe.Journal);
        Assert.Equal(3f, copy.Transform.Position.X);
        Assert.DoesNotContain(_host.Engine.Scenes.FindAll<Probe>(includeInactive: true), p => p.GameObject == template.Prototype);
    }

    sealed class LeavesSomethingBehind : Component
    {
        /// <summary>
        /// Makes a new object in the middle of unloading, when the old scene is already being taken
        /// apart.
        /// </summary>
        protected internal override void OnDestroy() => new GameObject("left behind").AddComponent<Probe>().Tag = "left";
    }

    [Fact]
    public void What_the_old_scene_makes_while_it_is_unloaded_goes_with_it()
    {
        var scenes = _host.Engine.Scenes;
        scenes.LoadScene(0);
        new GameObject("dying").AddComponent<LeavesSomethingBehind>();
        scenes.LoadScene(1);
        Probe.Journal.Clear();
        // Gives a leftover probe a frame in which its Update would show.
        _host.Step();
        Assert.DoesNotContain("left.Update", Probe.Journal);
        Assert.Equal(new[] { "home" }, scenes.ActiveScene.RootObjects.Select(t => t.Name));
    }
}
