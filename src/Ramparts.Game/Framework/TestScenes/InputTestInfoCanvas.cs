using System.Globalization;
using System.Numerics;
using System.Text;
using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Framework.TestScenes;

/// <summary>A live read-out of the touch input: the level state, the touch state and every position of the tracked finger.</summary>
public sealed class InputTestInfoCanvas : Component
{
    public Label? InfoText;
    readonly StringBuilder _text = new();
    InputManager? _input;
    /// <summary>Optional: the read-out shows the level as inactive in a scene without a lifecycle.</summary>
    GameManager? _level;

    protected override void Start()
    {
        _level = GameManager.Instance;
        _input = InputManager.Require(this, "no touch is shown");
        if (_input == null) return;
        _input.TouchStartEvent += Print;
        _input.TouchContinueEvent += Print;
        _input.TouchEndEvent += Print;
        Print(_input.CurrentTouch);
    }

    protected override void OnDestroy()
    {
        if (_input == null) return;
        _input.TouchStartEvent -= Print;
        _input.TouchContinueEvent -= Print;
        _input.TouchEndEvent -= Print;
    }

    void Print(InputManager.TouchData data)
    {
        bool active = _level is { IsLevelActive: true };
        _text.Clear()
            .Append("isLevelActive: ").Append(active ? "True" : "False").Append('\n')
            .Append('\n')
            .Append("touchState:\n    ").Append(_input?.CurrentTouchState.ToString() ?? "None").Append('\n')
            .Append("fingerScreenPos:\n    ").Append(Format(_input?.FingerScreenPos ?? Vector3.Zero, "F0")).Append('\n')
            .Append("initialPos:\n    ").Append(Format(data.InitialPos, "F3")).Append('\n')
            .Append("currentPos:\n    ").Append(Format(data.CurrentPos, "F3")).Append('\n')
            .Append("absoluteDelta:\n    ").Append(Format(data.AbsoluteDelta, "F3")).Append('\n')
            .Append("frameDelta:\n    ").Append(Format(data.FrameDelta, "F3")).Append('\n');
        if (InfoText != null) InfoText.Text = _text.ToString();
    }

    /// <summary>"(x, y, z)" in the invariant culture, so a comma-decimal device still shows points.</summary>
    public static string Format(Vector3 v, string format) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X.ToString(format, CultureInfo.InvariantCulture)}, {v.Y.ToString(format, CultureInfo.InvariantCulture)}, {v.Z.ToString(format, CultureInfo.InvariantCulture)})");
}
