using System.Numerics;
using Ramparts.Engine.Mathematics;

namespace Ramparts.Engine;

/// <summary>
/// A camera position the rig can show: the pose of its own object, or one taken from targets
/// (<see cref="Follow"/> places it at the target plus <see cref="FollowOffset"/>; <see cref="LookAt"/>
/// turns it towards a target), and a field of view. Among the live ones (enabled on an active
/// object) the highest <see cref="Priority"/> is shown; of equal priorities the one switched on last.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int Priority { get; set; }
    public float FieldOfView { get; set; } = 50f;
    public Transform? Follow { get; set; }
    /// <summary>World offset from <see cref="Follow"/>'s position.</summary>
    public Vector3 FollowOffset { get; set; }
    public Transform? LookAt { get; set; }

    /// <summary>Counts switch-ons, so the latest of equal priorities wins.</summary>
    internal long LiveSince;

    /// <summary>Where the camera stands and looks now, with this camera shown.</summary>
    public void GetPose(out Vector3 position, out Quaternion rotation)
    {
        position = Alive(Follow) ? Follow!.Position + FollowOffset : Transform.Position;
        rotation = Transform.Rotation;
        if (!Alive(LookAt)) return;
        var towards = LookAt!.Position - position;
        // A target at the camera itself, or one gone astray, gives no direction: keep the object's.
        if (towards.LengthSquared() > 1e-12f && MathX.IsFinite(towards)) rotation = MathX.LookRotation(towards);
    }

    protected internal override void OnEnable() => CameraRig.Of(Engine).Add(this);
    protected internal override void OnDisable() => CameraRig.Of(Engine).Remove(this);
}

/// <summary>
/// Put next to a <see cref="Camera"/>: after every frame's updates it gives the camera the pose and
/// field of view of the live <see cref="VirtualCamera"/> of highest priority. When that changes it
/// blends from where the camera is to the new one over <see cref="BlendTime"/> seconds of real time
/// (eased in and out, so pauses do not hold a transition); the first camera, and any change with a
/// blend time of 0, is a cut. With no live virtual camera the camera stays where it is.
/// </summary>
public sealed class CameraBrain : Component
{
    Vector3 _fromPosition;
    Quaternion _fromRotation;
    float _fromFieldOfView;
    float _blendElapsed;

    public float BlendTime { get; set; } = 1f;

    /// <summary>The virtual camera shown (or being blended to), or null.</summary>
    public VirtualCamera? ActiveCamera { get; private set; }

    public bool IsBlending { get; private set; }

    protected internal override void OnEnable() => CameraRig.Of(Engine).Brains.Add(this);
    protected internal override void OnDisable() => CameraRig.Of(Engine).Brains.Remove(this);

    internal void Drive(VirtualCamera? live, float unscaledDeltaTime)
    {
        var camera = GetComponent<Camera>();
        if (live != ActiveCamera)
        {
            IsBlending = ActiveCamera != null && live != null && BlendTime > 0f;
            if (IsBlending)
            {
                // From the pose shown now, which may be part-way through another blend.
                _fromPosition = Transform.Position;
                _fromRotation = Transform.Rotation;
                _fromFieldOfView = camera?.FieldOfView ?? live!.FieldOfView;
                _blendElapsed = 0f;
            }
            ActiveCamera = live;
        }
        else if (IsBlending) _blendElapsed += unscaledDeltaTime;
        if (live == null) return;

        live.GetPose(out var position, out var rotation);
        float fov = live.FieldOfView;
        if (IsBlending)
        {
            float t = Math.Clamp(_blendElapsed / BlendTime, 0f, 1f);
            if (t >= 1f) IsBlending = false;
            else
            {
                t = t * t * (3f - 2f * t);
                position = Vector3.Lerp(_fromPosition, position, t);
                rotation = Quaternion.Slerp(_fromRotation, rotation, t);
                fov += (_fromFieldOfView - fov) * (1f - t);
            }
        }
        Transform.SetPositionAndRotation(position, rotation);
        if (camera != null) camera.FieldOfView = fov;
    }
}

/// <summary>One engine's live virtual cameras and brains; moved at frame step 10, after the updates that move their targets.</summary>
internal sealed class CameraRig
{
    readonly List<VirtualCamera> _live = new();
    public readonly List<CameraBrain> Brains = new();
    long _switchOns;

    public static CameraRig Of(GameEngine engine) => engine.State.Get<CameraRig>();

    public void Add(VirtualCamera camera)
    {
        camera.LiveSince = ++_switchOns;
        _live.Add(camera);
    }

    public void Remove(VirtualCamera camera) => _live.Remove(camera);

    /// <summary>The live camera of highest priority; of equal ones the latest switched on.</summary>
    public VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        foreach (var camera in _live)
            if (best == null || camera.Priority > best.Priority || camera.Priority == best.Priority && camera.LiveSince > best.LiveSince)
                best = camera;
        return best;
    }

    public void Drive(float unscaledDeltaTime)
    {
        if (Brains.Count == 0) return;
        var best = Best();
        foreach (var brain in Brains) brain.Drive(best, unscaledDeltaTime);
    }
}
