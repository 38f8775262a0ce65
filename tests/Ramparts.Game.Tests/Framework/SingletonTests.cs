/*
 * Runs scene singletons through scene loads and frame steps in a test game and checks which copy
 * stays registered. Two probe components do the work: one notes each awakening in a static list,
 * the other asks to outlive its scene unless it is a duplicate. Every test builds its own
 * TestGame, whose captured log lines also serve the check on NamedLogger.
 */
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Tests.Framework;

public sealed class SingletonTests : IDisposable
{
    sealed class SceneManagerProbe : SceneSingleton<SceneManagerProbe>
    {
        /// <summary>
        /// Static, so entries outlast a test. xUnit builds a new instance of the test class for
        /// each test, and the constructor empties the list there.
        /// </summary>
        public static readonly List<(string name, bool stray)> Created = new();
        protected override void Awake()
        {
            // The entry is added after the base call, so the stray flag is read once the base
            // class has handled this copy.
            base.Awake();
            Created.Add((Name, IsStray()));
        }
    }

    sealed class PersistentProbe : SceneSingleton<PersistentProbe>
    {
        protected override void Awake()
        {
            base.Awake();
            // A duplicate leaves here, so it stays an ordinary object of its scene and goes with
            // it.
            if (IsStray()) return;
            GameObject.DontDestroyOnLoad();
        }
    }

    readonly TestGame _game = new(dataFolder: false);

    public SingletonTests() => SceneManagerProbe.Created.Clear();
    public void Dispose() => _game.Dispose();

    static T Put<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    [Fact]
    public void The_first_copy_in_a_scene_wins_and_the_second_is_removed_at_the_end_of_the_frame_with_a_warning()
    {
        SceneManagerProbe? second = null;
        _game.LoadScene(() => { Put<SceneManagerProbe>("first"); second = Put<SceneManagerProbe>("second"); });

        Assert.Equal(new[] { ("first", false), ("second", true) }, SceneManagerProbe.Created);
        Assert.Equal("first", SceneManagerProbe.Instance!.Name);
        Assert.True(second!.GameObject.IsAlive); // destruction waits for the end of the frame
        _game.Host.Step();
        Assert.False(second.GameObject.IsAlive);
        Assert.Equal("first", SceneManagerProbe.Instance!.Name);
        // Compares the whole log, so any further line would fail the test too.
        Assert.Equal(new[] { ("Duplicate singleton found for first. Destroying this: second", LogType.Warning) }, _game.Lines);
    }

    [Fact]
    public void A_persistent_manager_outlives_scene_loads_and_a_later_copy_is_the_duplicate()
    {
        var scenes = _game.Engine.Scenes;
        scenes.Register(0, "Entry", () => Put<PersistentProbe>("entry copy"));
        scenes.Register(1, "Home", () => Put<PersistentProbe>("home copy"));
        scenes.LoadScene(0);
        var kept = PersistentProbe.Instance;
        scenes.LoadScene(1);
        // The duplicate is removed only at the end of a frame; without this step "home copy" could
        // still be among the root objects.
        _game.Host.Step();
        Assert.Same(kept, PersistentProbe.Instance);
        Assert.DoesNotContain(scenes.ActiveScene.RootObjects, t => t.Name == "home copy");
    }

    [Fact]
    public void A_scene_manager_goes_with_its_scene_and_the_next_scene_copy_registers()
    {
        var scenes = _game.Engine.Scenes;
        scenes.Register(0, "A", () => Put<SceneManagerProbe>("a"));
        scenes.Register(1, "Empty", () => { });
        scenes.Register(2, "B", () => Put<SceneManagerProbe>("b"));
        scenes.LoadScene(0);
        Assert.Equal("a", SceneManagerProbe.Instance!.Name);
        scenes.LoadScene(1);
        Assert.Null(SceneManagerProbe.Instance);
        scenes.LoadScene(2);
        Assert.Equal("b", SceneManagerProbe.Instance!.Name);
        // The list holds both "a" and "b" by now. The empty scene between them released the
        // registration, so "b" came in as a first copy.
        Assert.DoesNotContain(SceneManagerProbe.Created, c => c.stray);
    }

    [Fact]
    public void A_named_logger_writes_its_name_a_bar_and_the_message()
    {
        var logger = new NamedLogger("GameEvents");
        logger.Log("TutorialStarted");
        logger.LogWarning("w");
        logger.LogError("e");
        Assert.Equal(new[] { ("GameEvents | TutorialStarted", LogType.Log), ("GameEvents | w", LogType.Warning), ("GameEvents | e", LogType.Error) }, _game.Lines);
    }
}
