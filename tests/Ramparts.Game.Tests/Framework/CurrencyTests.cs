/*
 * Checks the currency counters from the amount held to the number shown, the icon's movement and
 * the save file. Most tests use the shared fixture, a scene with gold at 100 and gems at 0, change
 * an amount and step the host, which drives both the tweens and the delayed writes. A few build a
 * second scene because they need a prepared file, an extra counter or a failing file store.
 * Amount, label and file may differ for a while: the amount changes at once, the label can wait
 * for a flying icon, and the write waits for an update. Reading the file therefore goes through a
 * flush unless the test is about the write itself.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Framework.Resources;
using Ramparts.Tests.Fakes;

namespace Ramparts.Game.Tests.Framework;

public sealed class CurrencyTests : IDisposable
{
    /// <summary>
    /// The flash sets these exact colours, so the tests can compare for equality in the frame in
    /// which it starts.
    /// </summary>
    static readonly Color _green = new(0f, 1f, 0f, 1f);
    static readonly Color _red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// The fixture has already stepped one frame when a test begins, so the counters exist and
    /// their first write has been asked for.
    /// </summary>
    readonly CurrencyFixture _scene = new();
    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Looked up through the manager at each use, so after a scene change it gives the new scene's
    /// counter and not the destroyed one.
    /// </summary>
    ResourceController Gold => _scene.Gold;
    string GoldText => Gold.ResourceCountText!.Text;

    [Fact]
    public void The_first_run_shows_the_starting_counts_and_writes_them_at_once_in_creation_order()
    {
        Assert.Equal(("100", "0"), (GoldText, _scene.Gems.ResourceCountText!.Text));
        Assert.Equal((CurrencyFixture.GoldStart, 0), (Gold.GetResource(), _scene.Gems.GetResource()));
        _scene.Engine.Saves.Flush();
        // The raw text is compared because reading it into a dictionary would hide the order of
        // the entries.
        Assert.Equal("{\"data\":[{\"value\":100,\"key\":\"Gold\"},{\"value\":0,\"key\":\"Diamond\"}]}",
            File.ReadAllText(_scene.Game.PathOf(CurrencyFixture.FileName)));
        // The icon's picture is taken, and the label the flying copies show amounts in starts empty.
        Assert.Equal("Gold icon", Gold.IconSprite!.Name);
        Assert.Same(Gold.IconSprite, _scene.Manager.GetResourceSprite(ResourceType.Gold));
        // The fixture fills this label with a leftover text, so an empty one shows that the
        // counter cleared it.
        Assert.Equal("", Gold.ResourceIcon!.GetChild(0).GameObject.GetComponent<Label>()!.Text);
        Assert.Empty(_scene.Game.Errors);
    }

    [Theory]
    [InlineData("\"12\"", "250", "Gold", CurrencyFixture.GoldStart, 250)]   // text, not a number
    [InlineData("1.5", "250", "Gold", CurrencyFixture.GoldStart, 250)]
    [InlineData("3000000000", "250", "Gold", CurrencyFixture.GoldStart, 250)] // more than a counter holds
    [InlineData("-5", "250", "Gold", CurrencyFixture.GoldStart, 250)]
    [InlineData("40", "-5", "Diamond", 40, 0)]
    public void An_amount_that_cannot_be_used_is_logged_by_file_and_key_and_starts_again_keeping_the_other_and_the_file_s_bytes_aside(
        string gold, string gems, string bad, int goldAfter, int gemsAfter)
    {
        // The game is made before the scene so that the damaged file is in place when the counters
        // are created and read it.
        var game = new TestGame();
        // Doubled braces stand for single ones in an interpolated string. The amounts go in
        // unquoted, so a row can supply a text, a fraction or a number too large.
        string text = $"{{\"data\":[{{\"value\":{gold},\"key\":\"Gold\"}},{{\"value\":{gems},\"key\":\"Diamond\"}}]}}";
        File.WriteAllText(game.PathOf(CurrencyFixture.FileName), text);
        using var scene = new CurrencyFixture(game);

        // Only the unusable amount falls back to its counter's starting count, 100 for gold and 0
        // for gems; the other keeps what the file held.
        Assert.Equal((goldAfter, gemsAfter), (scene.Gold.GetResource(), scene.Gems.GetResource()));
        Assert.Equal(new Dictionary<string, int> { ["Gold"] = goldAfter, ["Diamond"] = gemsAfter }, scene.Saved());
        Assert.Equal(text, File.ReadAllText(game.PathOf(CurrencyFixture.FileName + ".bad")));
        // The pattern accepts either log type, and both text conditions apply to both types.
        // Exactly one line may name the file and the key.
        Assert.Single(game.Lines, l => l.Type is LogType.Error or LogType.Warning && l.Text.Contains(CurrencyFixture.FileName) && l.Text.Contains($"\"{bad}\""));
    }

    [Fact]
    public void Changes_show_and_are_stored_at_once_while_their_writes_wait_for_the_next_update_and_then_0_2_s()
    {
        int changed = 0, delayed = 0;
        Gold.ResourceChangedEvent += _ => changed++;
        Gold.ResourceChangedDelayedEvent += _ => delayed++;
        // Creation has written already, so writes are counted from here and not from zero.
        long before = _scene.Writes;

        foreach (var expected in new[] { 105, 110, 115 })
        {
            Gold.AddResource(5);
            Assert.Equal(expected.ToString(), GoldText);
            // Stored at once: a scene opened now reads the new amount.
            Assert.Equal(expected, ResourceController.Save.Resources.Get("Gold", 0));
        }
        // Three changes raise the direct event three times, while the delayed event and the write
        // have not happened yet.
        Assert.Equal((3, 0, before), (changed, delayed, _scene.Writes));

        _scene.Host.Step();
        // One update gathers the three changes into one delayed event and one write.
        Assert.Equal((1, before + 1), (delayed, _scene.Writes));
        Assert.Equal(115, _scene.Saved()["Gold"]);
        float written = Time.Now;

        // Changes within the next 0.2 s are written together, at the first update after them.
        Gold.AddResource(1);
        // This update comes too soon after the last write, so the change is held and joins the
        // next one.
        _scene.Host.Step();
        Gold.AddResource(1);
        Assert.True(_scene.Host.StepUntil(() => _scene.Writes > before + 1, 30));
        // The write comes at the first update after the interval, which can be up to a frame late;
        // the extra half frame allows for rounding.
        Assert.InRange(Time.Now - written, ResourceController.SaveInterval, ResourceController.SaveInterval + 1.5f / 60f);
        Assert.Equal((2, before + 2), (delayed, _scene.Writes));
        Assert.Equal(117, _scene.Saved()["Gold"]);
        _scene.Host.Run(1f);
        // With nothing changed, a whole second of updates asks for no further write.
        Assert.Equal(before + 2, _scene.Writes);
    }

    [Fact]
    public void A_stream_of_rewards_flashes_and_squashes_afresh_each_time_and_allocates_only_the_numbers_shown()
    {
        var icon = Gold.ResourceIcon!;
        var text = Gold.ResourceCountText!;
        Gold.AddResource(2);
        // The squash reaches its low point after 0.05 s, so at 0.1 s the icon is on its way back.
        _scene.Host.Run(0.1f);                                 // mid-rebound

        long allocated = Ramparts.Engine.Tests.Allocations.Of(() =>
        {
            Gold.AddResource(0);                               // a zero reward: the flash without a new number
            _scene.Host.Step();
        });
        Assert.Equal(0, allocated);
        // The scale is back at one at the moment of the call: the new squash starts from full
        // size, not from where the last one stood. The number is 100 + 2 + 0 + 3.
        Gold.AddResource(3);
        Assert.Equal((_green, Vector3.One, "105"), (text.Color, icon.LocalScale, GoldText));
        _scene.Host.Run(0.05f);
        Assert.Equal(0.55f, icon.LocalScale.X, 2);
        _scene.Host.Run(0.6f);
        Assert.Equal((Vector3.One, Color.White), (icon.LocalScale, text.Color));
    }

    [Fact]
    public void Rewards_paid_frame_after_frame_show_and_are_written_without_allocating()
    {
        // Pays 30 × 3 = 90 over half a second, long enough for more than one write interval to
        // pass.
        void PayForAWhile()
        {
            for (int i = 0; i < 30; i++)
            {
                Gold.AddResource(3);
                _scene.Host.Step();
            }
        }
        // Starting at 900, the first round ends at 990 and the second at 1080, so the measured
        // round crosses from three digits to four.
        Gold.SetResource(900);
        PayForAWhile();                                        // the tweens and the kept buffers grown, up to 990
        long writes = _scene.Writes;

        long allocated = Ramparts.Engine.Tests.Allocations.Of(PayForAWhile); // the number and the file gain a digit

        // Without a write in the measured round, the zero allocations would say nothing about
        // saving.
        Assert.True(_scene.Writes > writes);
        Assert.Equal(Gold.GetResource().ToString(System.Globalization.CultureInfo.InvariantCulture), GoldText);
        // The last payments may still be waiting for the interval, so they are written now before
        // the file is compared.
        Gold.SaveNow();
        _scene.Engine.Saves.Flush();
        Assert.Equal(Gold.GetResource(), _scene.Saved()["Gold"]);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(5, 105, true)]
    [InlineData(-3, 97, false)]
    [InlineData(0, 100, false)]
    public void An_addition_flashes_the_number_green_for_a_gain_and_red_otherwise_and_squashes_the_icon(int amount, int after, bool green)
    {
        var icon = Gold.ResourceIcon!;
        var text = Gold.ResourceCountText!;
        int changed = 0;
        Gold.ResourceChangedEvent += _ => changed++;

        Gold.AddResource(amount);
        // Adding 0 still flashes and squashes but raises no change event, as the amount stays the
        // same.
        Assert.Equal((after, amount != 0 ? 1 : 0), (Gold.GetResource(), changed));
        Assert.Equal(green ? _green : _red, text.Color);

        _scene.Host.Run(0.05f);
        // The low point of the squash, 0.05 s in, is 0.55 of full size.
        Assert.Equal(0.55f, icon.LocalScale.X, 2);
        float largest = 0f;
        // Fifteen frames cover the next quarter second. The highest scale is kept because the
        // overshoot may fall in any of them.
        for (int i = 0; i < 15; i++)
        {
            _scene.Host.Step();
            largest = MathF.Max(largest, icon.LocalScale.X);
        }
        Assert.True(largest > 1.05f, $"the icon springs back past its size (OutBack), reached {largest}");
        _scene.Host.Run(0.3f);
        Assert.Equal((Vector3.One, Color.White), (icon.LocalScale, text.Color));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the battle stood still behind the end popups, which hand out the gems
    public void A_counters_flash_and_squash_play_out_on_real_time_whatever_the_time_scale(float timeScale)
    {
        // Set before the reward, so the flash and squash run at this scale from their first frame.
        Time.TimeScale = timeScale;
        Gold.AddResource(5);
        Assert.Equal(_green, Gold.ResourceCountText!.Color);
        _scene.Host.Run(1f);
        Assert.Equal((Vector3.One, Color.White), (Gold.ResourceIcon!.LocalScale, Gold.ResourceCountText.Color));
    }

    [Theory]
    [InlineData(20, 30, false, 20)]
    [InlineData(20, 20, true, 0)]
    [InlineData(20, 0, true, 20)]
    [InlineData(20, -5, false, 20)]
    public void Spending_needs_enough_on_hand_and_a_refusal_changes_and_moves_nothing(int held, int spend, bool spent, int after)
    {
        // The second that follows lets any movement from setting the amount end. Without it, a
        // refusal could seem to move the icon.
        Gold.SetResource(held);
        _scene.Host.Run(1f);
        int changed = 0;
        Gold.ResourceChangedEvent += _ => changed++;

        Assert.Equal(spent, Gold.TrySpendResource(spend));
        Assert.Equal((after, after.ToString()), (Gold.GetResource(), GoldText));
        // Spending 0 succeeds and flashes, but it leaves the amount alone and so raises no event.
        Assert.Equal(spent && spend != 0 ? 1 : 0, changed);
        // Spending (0 included) flashes red; a refusal leaves the counter still.
        Assert.Equal(spent ? _red : Color.White, Gold.ResourceCountText!.Color);
        Assert.Equal(spent, Tweens.IsTweening(Gold.ResourceIcon!));
        if (spend < 0) Assert.Contains(_scene.Game.Warnings, w => w.Contains("negative"));
    }

    [Fact]
    public void A_scattered_reward_is_credited_when_given_and_counted_in_once_when_the_last_icon_made_lands()
    {
        // A fixed seed makes the scatter, and with it the frames in which the icons land, the same
        // in each run.
        Rng.Seed(3);
        int changed = 0, callbacks = 0;
        Gold.ResourceChangedEvent += _ => changed++;
        long before = _scene.Writes;

        Gold.AddScatteredResource(40, Vector3.Zero, 5, 1f, 1f, () => callbacks++);

        // The credit is in the amount and in the save data before any icon has moved; only the
        // label waits.
        Assert.Equal((140, 1, 140), (Gold.GetResource(), changed, ResourceController.Save.Resources.Get("Gold", 0)));
        Assert.Equal("100", GoldText);
        var copies = CurrencyFixture.Copies(Gold);
        Assert.Equal(5, copies.Count);
        // The camera looks straight at the origin, so a reward given there starts at the middle of
        // the screen.
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Assert.All(copies, c => Assert.True(Vector2.Distance(new Vector2(c.Position.X, c.Position.Y), centre) < 0.5f));
        _scene.Host.Step();
        Assert.Equal(before + 1, _scene.Writes); // the credit is written at the next update, not when the icons land

        // Every arrival flashes green; the number rises once, together with the callback.
        int flashes = 0;
        var shown = new List<string> { GoldText };
        for (int frame = 0; frame < 120; frame++)
        {
            _scene.Host.Step();
            // The text is pure green only in the frame in which a flash starts. Two icons landing
            // in one frame would count once, so 5 also shows that they land in separate frames.
            if (Gold.ResourceCountText!.Color == _green) flashes++;
            if (shown[^1] != GoldText)
            {
                shown.Add(GoldText);
                // By the time the label has changed, the callback must have run, and only once.
                Assert.Equal(1, callbacks);
            }
        }
        Assert.Equal(5, flashes);
        Assert.Equal(new[] { "100", "140" }, shown);
        Assert.Equal((140, 1, 1), (Gold.GetResource(), changed, callbacks));
        // The copies outlive their landing for a while, so they are looked for only after a
        // further wait.
        _scene.Host.Run(1.5f);
        Assert.Empty(CurrencyFixture.Copies(Gold));
    }

    [Fact]
    public void Amounts_stop_at_the_integer_limit_instead_of_wrapping_round()
    {
        // Five below the limit, an addition of 10 would wrap round to a negative amount in plain
        // integer arithmetic; the result has to stay at the limit.
        Gold.SetResource(int.MaxValue - 5);
        Gold.AddResource(10);
        Assert.Equal(int.MaxValue, Gold.GetResource());
        Gold.SetResource(int.MinValue + 5);
        Gold.ModifyResource(-10);
        Assert.Equal(int.MinValue, Gold.GetResource());
        Gold.SetResource(int.MaxValue - 5);
        // The scattered reward adds to the amount by its own route and has to stop at the same
        // limit, in the label as well once the icons have landed.
        Gold.AddScatteredResource(10, Vector3.Zero, 2, 1f, 1f);
        Assert.Equal(int.MaxValue, Gold.GetResource());
        _scene.Host.Run(2f);
        Assert.Equal(int.MaxValue.ToString(), GoldText);
    }

    [Fact]
    public void Spending_a_reward_still_in_flight_shows_nothing_left_until_it_lands()
    {
        Gold.AddScatteredResource(40, Vector3.Zero, 3, 1f, 1f);
        // The 40 in flight may be spent: 140 - 130 leaves 10. The label leaves them out, and 10 -
        // 40 = -30 is shown as 0 until they land.
        Assert.True(Gold.TrySpendResource(130));
        Assert.Equal((10, "0"), (Gold.GetResource(), GoldText));
        _scene.Host.Run(2f);
        Assert.Equal("10", GoldText);
    }

    [Fact]
    public void A_scattered_reward_of_no_icons_does_nothing_at_all()
    {
        int changed = 0, callbacks = 0;
        Gold.ResourceChangedEvent += _ => changed++;
        long before = _scene.Writes;
        // Without icons nothing could land to finish the reward, so there is no credit, no event,
        // no write and no callback.
        Gold.AddScatteredResource(40, Vector3.Zero, 0, 1f, 1f, () => callbacks++);
        _scene.Host.Run(2f);
        Assert.Equal((100, "100", 0, 0, before), (Gold.GetResource(), GoldText, changed, callbacks, _scene.Writes));
        Assert.Empty(CurrencyFixture.Copies(Gold));
    }

    [Theory]
    [InlineData("scene change")]
    [InlineData("counter destroyed")]
    public void A_reward_still_flying_when_its_counter_goes_is_kept(string how)
    {
        Gold.AddResource(1);
        _scene.Host.Step(); // written: the next write waits 0.2 s
        Gold.AddScatteredResource(40, Vector3.Zero, 5, 1f, 1f);
        // Six frames are 0.1 s, which is too early for the held write and for the icons to have
        // landed.
        _scene.Host.Step(6);
        Assert.Equal(5, CurrencyFixture.Copies(Gold).Count);

        // Loading scene 0 builds the fixture's scene again; destroying takes away the gold counter
        // alone.
        if (how == "scene change") _scene.Engine.Scenes.LoadScene(0);
        else EngineObject.Destroy(Gold.GameObject);
        _scene.Host.Step();

        // 100 + 1 + 40: the reward counts in full although no icon arrived.
        Assert.Equal(141, _scene.Saved()["Gold"]);
        // Only a scene change leaves a gold counter to ask. The new one shows 141 at once, with
        // nothing left in flight.
        if (how == "scene change") Assert.Equal((141, "141"), (Gold.GetResource(), GoldText));
    }

    [Fact]
    public void One_icon_flies_in_with_its_amount_or_out_to_a_moving_target()
    {
        int added = 0;
        Transform? reached = null;
        Gold.AddResource(7, new Vector3(1f, 0f, 0f), showAmount: true, () => added++);
        // The amount includes the 7 at once, while the label waits for the icon.
        Assert.Equal((107, "100"), (Gold.GetResource(), GoldText));
        var incoming = Assert.Single(CurrencyFixture.Copies(Gold));
        var label = incoming.GetChild(0).GameObject.GetComponent<Label>()!;
        Assert.Equal(("+7", _green), (label.Text, label.Color));
        Assert.True(_scene.Host.StepUntil(() => added == 1, 60));
        Assert.Equal("107", GoldText);
        // Lets the incoming copy disappear, so that the single copy found below is the outgoing
        // one.
        _scene.Host.Run(2f);

        var target = new GameObject("Shop");
        target.Transform.Position = new Vector3(-2f, 0f, 1f);
        Assert.True(Gold.TrySpendResource(30, target.Transform, t => reached = t, showAmount: true));
        // When spending, the label drops at once; it does not wait for the icon as it does for a
        // reward.
        Assert.Equal((77, "77"), (Gold.GetResource(), GoldText));
        var outgoing = Assert.Single(CurrencyFixture.Copies(Gold));
        label = outgoing.GetChild(0).GameObject.GetComponent<Label>()!;
        Assert.Equal(("-30", _red), (label.Text, label.Color));
        // The target moves while the icon is under way, so an icon aimed at the first position
        // would end in the wrong place.
        _scene.Host.Run(0.5f);
        target.Transform.Position = new Vector3(2f, 0f, 1f); // it follows the target as it moves
        Assert.True(_scene.Host.StepUntil(() => reached != null, 60));
        Assert.Same(target.Transform, reached);
        var aim = Camera.Main!.WorldToScreenPoint(target.Transform.Position);
        Assert.Equal(new Vector2(aim.X, aim.Y), new Vector2(outgoing.Position.X, outgoing.Position.Y));
        // The copy is only switched off on arrival and is destroyed later. Its position must
        // therefore be read before the next run.
        Assert.False(outgoing.GameObject.ActiveSelf);
        _scene.Host.Run(1.5f);
        Assert.False(outgoing.IsAlive);
        // With 77 on hand a price of 500 is refused, and a refusal sends no icon out.
        Assert.False(Gold.TrySpendResource(500, target.Transform, t => reached = null));
        Assert.Empty(CurrencyFixture.Copies(Gold));
    }

    [Theory]
    [InlineData(ResourceType.Gold, "<sprite name=Gold>")]
    [InlineData(ResourceType.Diamond, "<sprite name=Gem>")]
    [InlineData((ResourceType)7, "")]
    public void Sprite_tags_name_the_currency_icons_the_game_registers(ResourceType type, string tag)
    {
        // A value outside the enum gives an empty tag, not an exception.
        Assert.Equal(tag, ResourceManager.GetResourceSpriteTag(type));
        CurrencyIcons.Register(_scene.Engine);
        // Parses the tag as a label would and looks up the sprite it names. An empty tag yields no
        // sprite, so that row checks only the text above.
        foreach (var run in RichText.Parse("cost 10 " + tag))
            if (run.Kind == RichTextRunKind.Sprite) Assert.NotNull(SpriteAtlas.Find(run.SpriteName!));
    }

    [Fact]
    public void The_manager_finds_the_later_of_two_counters_of_a_currency_inactive_ones_too_and_logs_one_it_lacks()
    {
        using var game = new TestGame();
        // The extra counters are created after the fixture's own two, which makes them the later
        // ones the manager should pick.
        using var scene = new CurrencyFixture(game, bar =>
        {
            CurrencyFixture.Counter(bar, ResourceType.Gold, 5, new Vector2(250f, -300f)).Name = "Second Gold";
            // Under an inactive object it has not been created yet.
            CurrencyFixture.Counter(bar, ResourceType.Diamond, 9, new Vector2(830f, -300f)).GameObject.SetActive(false);
        });
        Assert.Equal("Second Gold", scene.Gold.Name);
        var hidden = scene.Gems;
        Assert.False(hidden.GameObject.ActiveSelf);
        // The hidden counter's own starting count is 9, so a total of 2 and not 11 shows that the
        // saved amount took precedence.
        hidden.AddResource(2);
        Assert.Equal(2, scene.Saved()["Diamond"]); // it read the saved 0 first, and is written at once

        scene.Manager.VisibleResourceState(ResourceType.Gold, false);
        // Hiding sets the scale to zero and leaves the object active.
        Assert.Equal(Vector3.Zero, scene.Gold.Transform.LocalScale);
        scene.Manager.VisibleResourceState(ResourceType.Gold, true);
        Assert.Equal(Vector3.One, scene.Gold.Transform.LocalScale);

        // Destroyed at once, so the lookups in this same frame already miss it. The earlier gem
        // counter does not take its place.
        EngineObject.DestroyImmediate(hidden.GameObject);
        Assert.Null(scene.Manager.GetResource(ResourceType.Diamond));
        scene.Manager.VisibleResourceState(ResourceType.Diamond, true);
        Assert.Null(scene.Manager.GetResourceSprite(ResourceType.Diamond));
        // One error from each of the three calls above: the lookup, the visibility change and the
        // sprite request.
        Assert.Equal(3, game.Errors.Count(e => e.Contains("no counter of Diamond")));
    }

    /// <summary>
    /// The ways in which a counter can lose its chance to write at a later update.
    /// </summary>
    public enum Leaving { SwitchedOff, Deactivated, SceneChange, FocusLoss, Quit }

    [Theory]
    [InlineData(Leaving.SwitchedOff)]
    [InlineData(Leaving.Deactivated)]
    [InlineData(Leaving.SceneChange)]
    [InlineData(Leaving.FocusLoss)]
    [InlineData(Leaving.Quit)]
    public void A_change_waiting_for_its_write_is_written_when_the_counter_or_the_game_goes_away(Leaving how)
    {
        // Kept now, because the quit case opens a second game on the same folder after this one
        // has shut down.
        var folder = _scene.Game.DataFolder!;
        Gold.AddResource(1);
        _scene.Host.Step();
        Gold.AddResource(5); // held back: the last write was just now
        _scene.Host.Step();
        Assert.Equal(101, _scene.Saved()["Gold"]);
        // By now 101 is in the file and 5 more are held back. With these 10 the counter stands at
        // 116, the number each case must find saved.
        Gold.AddResource(10);

        switch (how)
        {
            case Leaving.SwitchedOff:
                Gold.Enabled = false;
                Assert.Equal(116, _scene.Saved()["Gold"]);
                // Switched off it has no update to write later: a change is written at once.
                Gold.AddResource(4);
                Assert.Equal(120, _scene.Saved()["Gold"]);
                return;
            case Leaving.Deactivated:
                Gold.GameObject.SetActive(false);
                break;
            case Leaving.SceneChange:
                _scene.Engine.Scenes.LoadScene(0);
                // Asked right after the load call, without a step in between.
                Assert.Equal(116, Gold.GetResource());
                break;
            case Leaving.FocusLoss:
                // The loss of focus is raw input, so it takes effect in the next step.
                _scene.Engine.Input.Raw.FocusLost = true;
                _scene.Host.Step();
                // On disk now, written by the engine's flush.
                Assert.Equal(116, CurrencyFixture.ReadFile(_scene.Game.PathOf(CurrencyFixture.FileName))["Gold"]);
                break;
            case Leaving.Quit:
                _scene.Engine.Shutdown();
                Assert.Equal(116, CurrencyFixture.ReadFile(Path.Combine(folder, CurrencyFixture.FileName))["Gold"]);
                // A new run on the same data folder reads it.
                using (var next = new CurrencyFixture(new TestGame(folder: folder)))
                    Assert.Equal((116, "116"), (next.Gold.GetResource(), next.Gold.ResourceCountText!.Text));
                // The game has shut down here, so the shared check below, which flushes its saves,
                // is skipped.
                return;
        }
        // Reached by the deactivated, scene change and focus cases; the other two have made their
        // own checks and returned.
        Assert.Equal(116, _scene.Saved()["Gold"]);
    }

    [Fact]
    public void A_write_that_fails_stays_pending_and_lands_when_tried_again()
    {
        var store = new HeldFileStore();
        using var scene = new CurrencyFixture(new TestGame(store: store));
        // Clears the writes from creation first, so that the failure set below hits the write of
        // the new amount.
        scene.Engine.Saves.Flush(); // what creation wrote
        int landed = store.Landed.Count;
        store.FailuresLeft = 1;

        scene.Gold.AddResource(25);
        scene.Host.Step();
        // Writes happen in the background, so the test waits for one more landing than before;
        // stepping alone would not guarantee it.
        store.WaitForLanded(landed + 1);
        scene.Host.Step();

        Assert.Contains(scene.Game.Errors, e => e == "SaveToDisk errored out: disk full");
        // The last landed version of the file must hold the new amount, 100 + 25, so the retry
        // carried the change that had failed.
        var last = store.Landed.Last(d => d.File == CurrencyFixture.FileName);
        Assert.Contains("{\"value\":125,\"key\":\"Gold\"}", last.Text);
        Assert.Equal(0, scene.Engine.Saves.PendingCount);
    }
}
