using System.Text.Json;
using Ramparts.EndToEnd.Tests.Harness;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;

namespace Ramparts.EndToEnd.Tests;

/// <summary>
/// The home screen's popups in the real window (scene 85): a name typed on the keyboard, the
/// sound switched off, an upgrade bought, and all of it still there when the game starts again.
/// </summary>
public sealed class ProfileTests
{
    const string Scene = "85";
    /// <summary>Long enough for a popup to fade in and take presses.</summary>
    const int SettleMs = 800;

    /// <summary>Where every control is, as the game lays it out: a name, or the name and which of several of that name from the left.</summary>
    internal static Dictionary<string, (int X, int Y)> Layout(JsonElement state)
    {
        var at = new Dictionary<string, (int, int)>();
        foreach (var group in state.GetProperty("controls").EnumerateArray().GroupBy(c => c.GetProperty("name").GetString()!))
        {
            var sorted = group.Select(c => c.GetProperty("screen")).Select(s => (s[0].GetInt32(), s[1].GetInt32())).OrderBy(p => p.Item1).ToList();
            at[group.Key] = sorted[0];
            for (int i = 0; i < sorted.Count; i++) at[$"{group.Key} {i + 1}"] = sorted[i];
        }
        return at;
    }

    static JsonElement Control(JsonElement state, string name) =>
        state.GetProperty("controls").EnumerateArray().Single(c => c.GetProperty("name").GetString() == name);

    static string[] Strings(JsonElement array) => array.EnumerateArray().Select(e => e.GetString()!).ToArray();

    [WindowedFact]
    public void A_typed_name_the_sound_switched_off_and_a_bought_upgrade_are_kept_the_name_shows_as_typed_and_the_next_level_fights_upgraded()
    {
        using var x = new XvfbServer();
        Dictionary<string, (int X, int Y)> at;
        using (var look = GameProcess.StartGame(null, frames: 2, extra: new[] { "--headless", "--scene", Scene, "--dev" }))
        {
            Assert.Equal(0, look.WaitForExit());
            at = Layout(look.ReadState());
        }
        void Click(GameProcess game, string name, int settleMs = SettleMs)
        {
            game.ClickAt(at[name].X, at[name].Y);
            Thread.Sleep(settleMs);
        }

        using var first = GameProcess.StartGame(x.Display, frames: 100_000, extra: new[] { "--scene", Scene, "--dev" }, screenshot: false);
        first.FindWindow();
        Click(first, HomePopups.NameLabelName);
        Click(first, HomePopups.ChangeNameName);
        Click(first, HomePopups.NameFieldName, 200);
        first.PressKey("BackSpace", times: 6);           // "Player"
        first.TypeText("<b>Ann</b>");
        Click(first, HomePopups.OkName);
        Click(first, "Close " + HomePopups.UserInfoName);

        Click(first, HomePopups.SettingsButtonName);
        Click(first, HomePopups.SoundName, 300);
        Click(first, "Close " + HomePopups.SettingsName);

        Click(first, "Cheat 2", 300);                    // the gem counter's, on the right: 100 gems
        Click(first, HomePopups.UpgradeButtonName);
        Click(first, "Buy " + UpgradeCatalog.DamageName, 500);
        first.Stop();
        Assert.Equal(0, first.WaitForExit());

        var played = first.ReadState();
        Assert.Equal("<b>Ann</b>", played.GetProperty("playerName").GetString());
        Assert.Equal(new[] { "<b>Ann</b>", "<b>Ann</b>" }, Strings(played.GetProperty("nameShown")));
        Assert.True(played.GetProperty("audioMuted").GetBoolean());
        Assert.Equal(90, played.GetProperty("gems").GetInt32());
        Assert.Equal(1, played.GetProperty("upgrades").GetProperty(UpgradeCatalog.DamageName).GetInt32());
        Assert.Equal(new[] { "UpgradePopup" }, Strings(played.GetProperty("popups")));

        // The next start on the same data folder.
        using var again = GameProcess.StartGame(x.Display, frames: 100_000, extra: new[] { "--scene", Scene, "--data-dir", first.DataDir }, screenshot: false);
        again.FindWindow();
        Click(again, HomePopups.SettingsButtonName);
        again.Stop();
        Assert.Equal(0, again.WaitForExit());

        var restarted = again.ReadState();
        Assert.False(Control(restarted, HomePopups.SoundName).GetProperty("on").GetBoolean());
        Assert.True(Control(restarted, HomePopups.VibrationName).GetProperty("on").GetBoolean());
        Assert.Equal(new[] { "<b>Ann</b>", "<b>Ann</b>" }, Strings(restarted.GetProperty("nameShown")));
        Assert.Equal(90, restarted.GetProperty("gems").GetInt32());
        Assert.Equal(1, restarted.GetProperty("upgrades").GetProperty(UpgradeCatalog.DamageName).GetInt32());

        // The next level's troops strike with the bought damage: one step above the track's base.
        GameProcess.SaveBuildings(first.DataDir, GameProcess.Fortress);
        using var level = GameProcess.StartGame(null, frames: 30, extra: new[] { "--headless", "--scene", "2", "--data-dir", first.DataDir });
        Assert.Equal(0, level.WaitForExit());
        var castle = level.ReadState().GetProperty("buildings").EnumerateArray().Single(b => b.GetProperty("kind").GetString() == "MainCastle");
        var damage = UpgradeValuesFile.Defaults.Damage;
        Assert.Equal(damage.BaseDamage + damage.IncreaseDamageAmount, castle.GetProperty("troopDamage").GetSingle(), 3);
    }
}
