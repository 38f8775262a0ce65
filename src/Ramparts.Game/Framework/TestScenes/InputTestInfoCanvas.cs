using System.Globalization;
using System.Numerics;
using System.Text;
using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Framework.TestScenes;

/// <summary>A live read-out of the touch input: the level state, the touch state and every position of the tracked finger.</summary>
public sealed class InputTestInfoCanvas : Component
{
    public Label? infoText;
    readonly StringBuilder text = new();
    InputManager? input;
    /// <summary>Optional: the read-out shows the level as inactive in a scene without a lifecycle.</summary>
    GameManager? level;

    protected override void Start()
    {
        level = GameManager.instance;
        input = InputManager.Require(this, "no touch is shown");
        if (input == null) return;
        input.TouchStartEvent += Print;
        input.TouchContinueEvent += Print;
        input.TouchEndEvent += Print;
        Print(input.touchData);
    }

    protected override void OnDestroy()
    {
        if (input == null) return;
        input.TouchStartEvent -= Print;
        input.TouchContinueEvent -= Print;
        input.TouchEndEvent -= Print;
    }

    void Print(InputManager.TouchData data)
    {
        bool active = level is { isLevelActive: true };
        text.Clear()
            .Append("isLevelActive: ").Append(active ? "True" : "False").Append('\n')
            .Append('\n')
            .Append("touchState:\n    ").Append(input?.touchState.ToString() ?? "None").Append('\n')
            .Append("fingerScreenPos:\n    ").Append(Format(input?.fingerScreenPos ?? Vector3.Zero, "F0")).Append('\n')
            .Append("initialPos:\n    ").Append(Format(data.initialPos, "F3")).Append('\n')
            .Append("currentPos:\n    ").Append(Format(data.currentPos, "F3")).Append('\n')
            .Append("absoluteDelta:\n    ").Append(Format(data.absoluteDelta, "F3")).Append('\n')
            .Append("frameDelta:\n    ").Append(Format(data.frameDelta, "F3")).Append('\n');
        if (infoText != null) infoText.Text = text.ToString();
    }

    /// <summary>"(x, y, z)" in the invariant culture, so a comma-decimal device still shows points.</summary>
    public static string Format(Vector3 v, string format) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X.ToString(format, CultureInfo.InvariantCulture)}, {v.Y.ToString(format, CultureInfo.InvariantCulture)}, {v.Z.ToString(format, CultureInfo.InvariantCulture)})");
}
