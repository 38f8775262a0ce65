using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Mathematics;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Framework.TestScenes;

/// <summary>
/// A walker steered by the finger: a drag of a tenth of the screen's width is full input; it
/// turns towards the smoothed input and walks forward, kept to x in [−4, 4] and z in [−2, 4] and in
/// the main camera's view (sliding along the edge it meets), and coasts to a stop once the finger is lifted.
/// </summary>
public sealed class SimpleController : Component
{
    public float MovementSpeed = 3f;
    public float RotationSpeed = 8f;
    /// <summary>How far round its centre, in world units, the walker must stay on the screen.</summary>
    public float ViewMargin = 1f;
    Vector3 _targetInput;
    Vector3 _smoothInput;

    public Vector3 TargetInput => _targetInput;
    public Vector3 SmoothInput => _smoothInput;

    InputManager? _input;

    protected override void Start()
    {
        _input = InputManager.Require(this, "the walker cannot be steered");
        if (_input == null) return;
        _input.TouchContinueEvent += OnTouchContinue;
        _input.TouchEndEvent += OnTouchEnd;
    }

    protected override void OnDestroy()
    {
        if (_input == null) return;
        _input.TouchContinueEvent -= OnTouchContinue;
        _input.TouchEndEvent -= OnTouchEnd;
    }

    void OnTouchContinue(InputManager.TouchData data)
    {
        var c = new Vector2(data.AbsoluteDelta.X, data.AbsoluteDelta.Y);
        if (c.Length() > 0.1f) c = Vector2.Normalize(c) * 0.1f;
        _targetInput = new Vector3(c.X / 0.1f, 0f, c.Y / 0.1f);
    }

    void OnTouchEnd(InputManager.TouchData data) => _targetInput = Vector3.Zero;

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        _smoothInput = GameMath.Decay(_smoothInput, _targetInput, 10f, dt);
        float amount = _smoothInput.Length();
        if (amount < 0.001f) return;
        var rotation = Quaternion.Slerp(Transform.Rotation, MathX.LookRotation(_smoothInput), Math.Min(dt * RotationSpeed, 1f));
        var position = Transform.Position + Transform.Forward * (dt * MovementSpeed * amount);
        position.X = Math.Clamp(position.X, -4f, 4f);
        position.Z = Math.Clamp(position.Z, -2f, 4f);
        // The ground is wider than a portrait screen: the view is the tighter bound at the sides.
        var now = Transform.Position;
        if (InView(now) && !InView(position))
        {
            var alongX = new Vector3(position.X, position.Y, now.Z);
            var alongZ = new Vector3(now.X, position.Y, position.Z);
            position = InView(alongX) ? alongX : InView(alongZ) ? alongZ : now;
        }
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Whether the walker standing at <paramref name="position"/> is on the screen with its margin; true without a camera.</summary>
    bool InView(Vector3 position)
    {
        if (Camera.Main is not { } camera) return true;
        foreach (var offset in (ReadOnlySpan<Vector3>)[new(ViewMargin, 0f, 0f), new(-ViewMargin, 0f, 0f), new(0f, ViewMargin, 0f), new(0f, -ViewMargin, 0f)])
        {
            var p = camera.WorldToScreenPoint(position + offset);
            if (p.Z <= 0f || p.X < 0f || p.X > Screen.Width || p.Y < 0f || p.Y > Screen.Height) return false;
        }
        return true;
    }
}
