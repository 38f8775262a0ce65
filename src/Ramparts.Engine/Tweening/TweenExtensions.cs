using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// Tweens of engine objects, named <c>Tween</c> + what changes: <c>Move</c> (world position),
/// <c>LocalMove</c>, <c>Scale</c> (local scale), <c>Rotate</c>/<c>LocalRotate</c> (rotation, the
/// shortest way), <c>EulerAngles</c>/<c>LocalEulerAngles</c> (each angle on its own, no wrapping),
/// <c>Punch…</c>, <c>AnchorPos</c>, <c>Color</c>, <c>Fade</c> (alpha). A trailing X, Y or Z tweens
/// one axis. The tween's target is the object tweened (the transform, the graphic, ...).
/// </summary>
public static class TweenExtensions
{
    // ---- position ----------------------------------------------------------------------

    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 to, float duration) =>
        Tweens.Make(() => t.Position, v => t.Position = v, to, duration, t);

    public static Tweener<float> TweenMoveX(this Transform t, float to, float duration) =>
        Tweens.Make(() => t.Position.X, v => { var p = t.Position; p.X = v; t.Position = p; }, to, duration, t);

    public static Tweener<float> TweenMoveY(this Transform t, float to, float duration) =>
        Tweens.Make(() => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, to, duration, t);

    public static Tweener<float> TweenMoveZ(this Transform t, float to, float duration) =>
        Tweens.Make(() => t.Position.Z, v => { var p = t.Position; p.Z = v; t.Position = p; }, to, duration, t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tweens.Make(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, t);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float to, float duration) =>
        Tweens.Make(() => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, to, duration, t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float to, float duration) =>
        Tweens.Make(() => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, to, duration, t);

    public static Tweener<float> TweenLocalMoveZ(this Transform t, float to, float duration) =>
        Tweens.Make(() => t.LocalPosition.Z, v => { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }, to, duration, t);

    // ---- scale -------------------------------------------------------------------------

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Tweens.Make(() => t.LocalScale, v => t.LocalScale = v, to, duration, t);

    public static Tweener<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    public static Tweener<float> TweenScaleX(this Transform t, float to, float duration) =>
        Tweens.Make(() => t.LocalScale.X, v => { var s = t.LocalScale; s.X = v; t.LocalScale = s; }, to, duration, t);

    public static Tweener<float> TweenScaleY(this Transform t, float to, float duration) =>
        Tweens.Make(() => t.LocalScale.Y, v => { var s = t.LocalScale; s.Y = v; t.LocalScale = s; }, to, duration, t);

    public static Tweener<float> TweenScaleZ(this Transform t, float to, float duration) =>
        Tweens.Make(() => t.LocalScale.Z, v => { var s = t.LocalScale; s.Z = v; t.LocalScale = s; }, to, duration, t);

    // ---- rotation ----------------------------------------------------------------------

    /// <summary>World rotation, the shortest way round.</summary>
    public static Tweener<Quaternion> TweenRotate(this Transform t, Quaternion to, float duration) =>
        Tweens.Make(() => t.Rotation, v => t.Rotation = v, to, duration, t);

    public static Tweener<Quaternion> TweenLocalRotate(this Transform t, Quaternion to, float duration) =>
        Tweens.Make(() => t.LocalRotation, v => t.LocalRotation = v, to, duration, t);

    /// <summary>World Euler angles, each interpolated directly: (0,0,0) to (0,720,0) turns twice. Without a start given by <c>From</c> the start is read back in 0..360.</summary>
    public static Tweener<Vector3> TweenEulerAngles(this Transform t, Vector3 to, float duration) =>
        Tweens.Make(() => t.EulerAngles, v => t.EulerAngles = v, to, duration, t);

    /// <summary>Local Euler angles, each interpolated directly (see <see cref="TweenEulerAngles"/>).</summary>
    public static Tweener<Vector3> TweenLocalEulerAngles(this Transform t, Vector3 to, float duration) =>
        Tweens.Make(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, to, duration, t);

    // ---- punches -----------------------------------------------------------------------

    public static PunchTween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(PunchKind.Position, t, punch, duration, vibrato, elasticity);

    public static PunchTween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(PunchKind.Scale, t, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by <paramref name="punch"/> Euler degrees about the object's own axes.</summary>
    public static PunchTween TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(PunchKind.Rotation, t, punch, duration, vibrato, elasticity);

    static PunchTween Punch(PunchKind kind, Transform t, Vector3 punch, float duration, int vibrato, float elasticity) =>
        t.Engine.TweenRunner.Add(new PunchTween(kind, t, punch, duration, vibrato, elasticity));

    // ---- interface rectangles ------------------------------------------------------------

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform r, Vector2 to, float duration) =>
        Tweens.Make(() => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration, r);

    public static Tweener<float> TweenAnchorPosX(this RectTransform r, float to, float duration) =>
        Tweens.Make(() => r.AnchoredPosition.X, v => r.AnchoredPosition = new Vector2(v, r.AnchoredPosition.Y), to, duration, r);

    public static Tweener<float> TweenAnchorPosY(this RectTransform r, float to, float duration) =>
        Tweens.Make(() => r.AnchoredPosition.Y, v => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, v), to, duration, r);

    // ---- colours -----------------------------------------------------------------------

    /// <summary>Colour of an image or a label.</summary>
    public static Tweener<Color> TweenColor(this Graphic g, Color to, float duration) =>
        Tweens.Make(() => g.Color, v => g.Color = v, to, duration, g);

    public static Tweener<float> TweenFade(this Graphic g, float alpha, float duration) =>
        Tweens.Make(() => g.Color.A, v => g.Color = g.Color.WithAlpha(v), alpha, duration, g);

    public static Tweener<Color> TweenColor(this SpriteRenderer s, Color to, float duration) =>
        Tweens.Make(() => s.Color, v => s.Color = v, to, duration, s);

    public static Tweener<float> TweenFade(this SpriteRenderer s, float alpha, float duration) =>
        Tweens.Make(() => s.Color.A, v => s.Color = s.Color.WithAlpha(v), alpha, duration, s);

    /// <summary>Main colour of the renderer's own material (copied from the shared one on first use).</summary>
    public static Tweener<Color> TweenMaterialColor(this Renderer r, Color to, float duration) =>
        Tweens.Make(() => r.Material.Color, v => r.Material.Color = v, to, duration, r);

    /// <summary>Main colour of a material; every renderer sharing it changes.</summary>
    public static Tweener<Color> TweenColor(this Material m, Color to, float duration) =>
        Tweens.Make(() => m.Color, v => m.Color = v, to, duration, m);

    public static Tweener<float> TweenFade(this CanvasGroup g, float alpha, float duration) =>
        Tweens.Make(() => g.Alpha, v => g.Alpha = v, alpha, duration, g);
}
