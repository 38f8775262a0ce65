using System.Collections.Concurrent;
using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>The character figures there are; each has a mesh of its own.</summary>
public enum FigureKind { Grunt, Runner, Raider, Brute, Swordsman, Spearman, Bowman, Knight }

/// <summary>
/// What each vertex of a figure belongs to, kept in its first texture coordinate so that
/// <see cref="FigureShader"/> can move the part. Weapons belong to the arm holding them. The numbers
/// are the shader's too.
/// </summary>
public enum FigurePart
{
    Body = 0,
    Head = 1,
    LeftArm = 2,
    /// <summary>Swings its weapon down from over the head when attacking.</summary>
    RightArm = 3,
    LeftLeg = 4,
    RightLeg = 5,
    /// <summary>A left arm holding a bow: raised to aim when attacking.</summary>
    BowArm = 6,
    /// <summary>A right arm drawing a bowstring: raised and pulled back when attacking.</summary>
    DrawArm = 7,
    /// <summary>A right arm with a spear: thrusts forward when attacking.</summary>
    ThrustArm = 8,
}

/// <summary>
/// The colours of a figure: bare skin, clothing (which the colour variant tints), a second cloth
/// colour (trousers, hoods, belts) and gear (weapons, helmets, armour).
/// </summary>
public readonly record struct FigureColors(Color Skin, Color Cloth, Color Trim, Color Gear);

/// <summary>
/// Low-poly character figures made of boxes in flat colours: body, head, arms, legs and a weapon,
/// in one mesh per kind and colours, animated on the GPU by <see cref="FigureShader"/>. A figure
/// stands on its origin facing +z; <see cref="HeightOf"/> gives the top of its head. Each vertex
/// carries its <see cref="FigurePart"/> and the height of the joint the part turns about in its
/// texture coordinates, and in its colour's alpha whether the variant tints it (1) or not (0).
/// </summary>
public static class Figures
{
    /// <summary>Shared by every figure: figures differ by mesh and per-renderer values, so they all batch.</summary>
    public static readonly Material Material = new(FigureShader.Name) { Name = "Figure" };

    static readonly ConcurrentDictionary<(FigureKind, FigureColors, bool Coarse), Mesh> _built = new();

    /// <summary>
    /// Figures shorter than this on screen, in pixels, draw their <see cref="CoarseMesh"/>: there
    /// an arm or a belt is a pixel or two across, and the coarse look cannot be told from the full one.
    /// </summary>
    public const float CoarseBelowPixels = 18f;

    /// <summary>The look of each kind when content gives no colours: enemies red to purple, troops blue.</summary>
    public static FigureColors DefaultColors(FigureKind kind)
    {
        var skin = new Color(0.93f, 0.74f, 0.58f);
        var steel = new Color(0.72f, 0.74f, 0.78f);
        var wood = new Color(0.52f, 0.36f, 0.2f);
        var troopTrim = new Color(0.24f, 0.22f, 0.3f);
        return kind switch
        {
            FigureKind.Grunt => new(new Color(0.55f, 0.75f, 0.35f), new Color(0.86f, 0.2f, 0.18f), new Color(0.35f, 0.2f, 0.15f), wood),
            FigureKind.Runner => new(new Color(0.62f, 0.78f, 0.4f), new Color(0.98f, 0.55f, 0.12f), new Color(0.4f, 0.24f, 0.12f), steel),
            FigureKind.Raider => new(new Color(0.6f, 0.72f, 0.45f), new Color(0.55f, 0.25f, 0.75f), new Color(0.3f, 0.16f, 0.4f), wood),
            FigureKind.Brute => new(new Color(0.5f, 0.62f, 0.35f), new Color(0.55f, 0.1f, 0.12f), new Color(0.28f, 0.14f, 0.12f), new Color(0.4f, 0.3f, 0.22f)),
            FigureKind.Swordsman => new(skin, new Color(0.25f, 0.45f, 0.9f), troopTrim, steel),
            FigureKind.Spearman => new(skin, new Color(0.2f, 0.55f, 0.85f), troopTrim, steel),
            FigureKind.Bowman => new(skin, new Color(0.3f, 0.4f, 0.85f), new Color(0.25f, 0.45f, 0.25f), wood),
            _ => new(skin, new Color(0.2f, 0.35f, 0.8f), troopTrim, steel),
        };
    }

    /// <summary>Height of the top of the figure's head above its feet.</summary>
    public static float HeightOf(FigureKind kind) => Proportions.Of(kind).Height;

    /// <summary>The mesh of a kind in the given colours (its default colours when none are given), made once and shared.</summary>
    public static Mesh Mesh(FigureKind kind, FigureColors? colors = null)
    {
        var c = colors ?? DefaultColors(kind);
        return _built.GetOrAdd((kind, c, false), static key => Build(key.Item1, key.Item2));
    }

    /// <summary>
    /// The same figure in about a third of the triangles, for figures too small on screen to show
    /// their details: legs, body with arms, head and weapon each one box, only the faces that can
    /// be seen. The weapon still swings with its arm; the legs and arms no longer swing of their own.
    /// </summary>
    public static Mesh CoarseMesh(FigureKind kind, FigureColors? colors = null)
    {
        var c = colors ?? DefaultColors(kind);
        return _built.GetOrAdd((kind, c, true), static key => BuildCoarse(key.Item1, key.Item2));
    }

    /// <summary>
    /// A figure under <paramref name="parent"/>: a child "Figure" with its renderer, which turns to
    /// face where the character goes (the parent keeps its rotation for what must not turn, such as
    /// a health bar), and a soft round shadow on the ground, left out while the figure stands coarse.
    /// </summary>
    public static MeshRenderer Add(GameObject parent, FigureKind kind, FigureColors? colors = null)
    {
        var figure = new GameObject("Figure") { Layer = parent.Layer };
        figure.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var renderer = figure.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh(kind, colors);
        renderer.CoarseMesh = CoarseMesh(kind, colors);
        renderer.CoarseBelowPixels = CoarseBelowPixels;
        renderer.SharedMaterial = Material;

        // The shadow goes where the figure turns coarse: judged by the figure's height, at its threshold.
        var shadow = ShadowShader.Disc(parent, 0.55f * Proportions.Of(kind).Girth + 0.1f).GetComponent<MeshRenderer>()!;
        shadow.SeenHeight = renderer.Mesh.Height;
        shadow.HiddenBelowPixels = CoarseBelowPixels;
        return renderer;
    }

    /// <summary>Sizes of a kind: overall height and how broad it is against a standard figure.</summary>
    readonly record struct Proportions(float Height, float Girth)
    {
        public static Proportions Of(FigureKind kind) => kind switch
        {
            FigureKind.Grunt => new(0.78f, 1.15f),
            FigureKind.Runner => new(0.88f, 0.78f),
            FigureKind.Raider => new(0.92f, 0.95f),
            FigureKind.Brute => new(1.35f, 1.45f),
            FigureKind.Knight => new(1.05f, 1.2f),
            FigureKind.Spearman => new(0.95f, 1f),
            _ => new(0.92f, 1f),
        };
    }

    static Mesh Build(FigureKind kind, FigureColors colors)
    {
        var p = Proportions.Of(kind);
        // A standard figure is one unit tall; heights scale with the kind's height, widths also with its girth.
        float h = p.Height, w = p.Height * p.Girth;
        var b = new BoxMeshBuilder($"Figure {kind}");

        float hip = 0.42f * h, shoulder = 0.71f * h;
        var legSize = new Vector3(0.13f * w, hip, 0.14f * w);
        foreach (var (part, side) in new[] { (FigurePart.LeftLeg, -1f), (FigurePart.RightLeg, 1f) })
            // The camera is always above: no sole ever faces it.
            b.Box(part, hip, new Vector3(side * 0.085f * w, hip / 2f, 0f), legSize, colors.Trim, tinted: false, top: false, bottom: false);

        float bodyTop = 0.75f * h, bodyBottom = 0.4f * h;
        var bodyColor = kind == FigureKind.Knight ? colors.Gear : colors.Cloth;
        b.Box(FigurePart.Body, hip, new Vector3(0f, (bodyTop + bodyBottom) / 2f, 0f), new Vector3(0.34f * w, bodyTop - bodyBottom, 0.2f * w),
            bodyColor, tinted: kind != FigureKind.Knight, bottom: false);
        // A belt, or the knight's tabard over his armour.
        if (kind == FigureKind.Knight)
            b.Box(FigurePart.Body, hip, new Vector3(0f, 0.55f * h, -0.105f * w), new Vector3(0.2f * w, 0.28f * h, 0.02f * w), colors.Cloth, tinted: true);
        else
            b.Box(FigurePart.Body, hip, new Vector3(0f, 0.45f * h, 0f), new Vector3(0.35f * w, 0.04f * h, 0.21f * w), colors.Trim, tinted: false, top: false, bottom: false);

        float head = 0.22f * h * MathF.Sqrt(p.Girth);
        var headCentre = new Vector3(0f, bodyTop + head / 2f, 0f);
        // Under a cap or a helmet the top of the head is never seen.
        bool covered = AddHeadgear(b, kind, colors, hip, headCentre, head);
        b.Box(FigurePart.Head, hip, headCentre, new Vector3(head), colors.Skin, tinted: false, top: !covered, bottom: false);

        var armSize = new Vector3(0.1f * w, shoulder - 0.37f * h, 0.11f * w);
        float armX = 0.17f * w + armSize.X / 2f;
        var (leftHand, rightHand) = Hands(armX, h, w);
        var (left, right) = ArmParts(kind);
        b.Box(left, shoulder, new Vector3(-armX, (shoulder + 0.37f * h) / 2f, 0f), armSize, colors.Cloth, tinted: true);
        b.Box(right, shoulder, new Vector3(armX, (shoulder + 0.37f * h) / 2f, 0f), armSize, colors.Cloth, tinted: true);
        AddWeapons(b, kind, colors, shoulder, left, right, leftHand, rightHand, h, w);
        return b.Build();
    }

    /// <summary>The coarse look of <see cref="Build"/>: the same outline and colours in four or five boxes.</summary>
    static Mesh BuildCoarse(FigureKind kind, FigureColors colors)
    {
        var p = Proportions.Of(kind);
        float h = p.Height, w = p.Height * p.Girth;
        var b = new BoxMeshBuilder($"Figure {kind} coarse");

        float hip = 0.42f * h, shoulder = 0.71f * h, bodyTop = 0.75f * h, armBottom = 0.37f * h;
        // Both legs in one, as wide as they stand apart.
        b.Box(FigurePart.Body, hip, new Vector3(0f, hip / 2f, 0f), new Vector3(0.3f * w, hip, 0.14f * w), colors.Trim, tinted: false, top: false, bottom: false);

        // The body with the arms hanging at its sides.
        var bodyColor = kind == FigureKind.Knight ? colors.Gear : colors.Cloth;
        float across = 2f * (0.17f * w + 0.1f * w);
        b.Box(FigurePart.Body, hip, new Vector3(0f, (bodyTop + armBottom) / 2f, 0f), new Vector3(across, bodyTop - armBottom, 0.2f * w),
            bodyColor, tinted: kind != FigureKind.Knight, bottom: false);
        b.Paint(Vector3.UnitY, colors.Cloth, tinted: true);

        // The head, its headgear painted on: a cap or helmet on top, a hood all round but the face.
        float head = 0.22f * h * MathF.Sqrt(p.Girth);
        var headCentre = new Vector3(0f, bodyTop + head / 2f, 0f);
        switch (kind)
        {
            case FigureKind.Raider or FigureKind.Bowman:
                b.Box(FigurePart.Head, hip, headCentre + new Vector3(0f, head * 0.05f, 0f), new Vector3(head * 1.08f, head * 1.1f, head * 1.04f), colors.Trim, tinted: false, bottom: false);
                b.Paint(Vector3.UnitZ, colors.Skin, tinted: false);
                break;
            case FigureKind.Brute:
                b.Box(FigurePart.Head, hip, headCentre, new Vector3(head), colors.Skin, tinted: false, bottom: false);
                break;
            default:
                var gear = kind == FigureKind.Knight ? colors.Gear : colors.Trim;
                float grow = kind == FigureKind.Knight ? 1.12f : 1.04f;
                b.Box(FigurePart.Head, hip, headCentre + new Vector3(0f, head * 0.05f, 0f), new Vector3(head * grow, head * 1.1f, head * grow), colors.Skin, tinted: false, bottom: false);
                b.Paint(Vector3.UnitY, gear, tinted: false);
                break;
        }

        // The weapon in the hand, which swings with its arm as the full figure's does.
        var armX = 0.17f * w + 0.05f * w;
        var (leftHand, rightHand) = Hands(armX, h, w);
        var (left, right) = ArmParts(kind);
        var wood = new Color(0.5f, 0.35f, 0.2f);
        switch (kind)
        {
            case FigureKind.Grunt:
            case FigureKind.Brute:
                b.Box(right, shoulder, rightHand + new Vector3(0f, 0f, 0.2f * h), new Vector3(0.09f * w, 0.09f * w, 0.38f * h), colors.Gear, tinted: false, bottom: false, ends: false);
                break;
            case FigureKind.Runner:
                b.Box(right, shoulder, rightHand + new Vector3(0f, 0f, 0.1f * h), new Vector3(0.035f * w, 0.03f * w, 0.2f * h), colors.Gear, tinted: false, bottom: false, sides: false, ends: false);
                break;
            case FigureKind.Swordsman:
            case FigureKind.Knight:
                b.Box(right, shoulder, rightHand + new Vector3(0f, 0f, 0.25f * h), new Vector3(0.04f * w, 0.025f * w, 0.46f * h), colors.Gear, tinted: false, bottom: false, ends: false);
                float shield = kind == FigureKind.Knight ? 0.36f : 0.26f;
                b.Box(left, shoulder, leftHand + new Vector3(-0.1f * w, 0.08f * h, 0.03f * w), new Vector3(0.03f * w, shield * h, shield * 0.85f * h),
                    kind == FigureKind.Knight ? colors.Cloth : wood, tinted: kind == FigureKind.Knight, top: false, bottom: false, ends: false);
                break;
            case FigureKind.Spearman:
                b.Box(right, shoulder, rightHand + new Vector3(0f, 0f, 0.25f * h), new Vector3(0.03f * w, 0.03f * w, 0.95f * h), wood, tinted: false, bottom: false, ends: false);
                break;
            case FigureKind.Raider:
            case FigureKind.Bowman:
                b.Box(left, shoulder, leftHand + new Vector3(0f, 0f, 0.08f * h), new Vector3(0.025f * w, 0.4f * h, 0.06f * h), colors.Gear, tinted: false, top: false, bottom: false, ends: false);
                // The quiver on the back, seen from behind and above.
                b.Box(FigurePart.Body, hip, new Vector3(0.06f * w, 0.62f * h, -0.13f * w), new Vector3(0.08f * w, 0.26f * h, 0.07f * w), colors.Trim, tinted: false, bottom: false, sides: false);
                break;
        }
        return b.Build();
    }

    /// <summary>The kind's hat, helmet, hood or jaw; true when it covers the whole top of the head.</summary>
    static bool AddHeadgear(BoxMeshBuilder b, FigureKind kind, FigureColors colors, float pivot, Vector3 centre, float head)
    {
        var top = centre + new Vector3(0f, head * 0.45f, 0f);
        switch (kind)
        {
            case FigureKind.Knight:
                b.Box(FigurePart.Head, pivot, top, new Vector3(head * 1.12f, head * 0.35f, head * 1.12f), colors.Gear, tinted: false, bottom: false);
                b.Box(FigurePart.Head, pivot, centre + new Vector3(0f, head * 0.6f, 0f), new Vector3(head * 0.12f, head * 0.3f, head * 0.7f), colors.Cloth, tinted: true, bottom: false);
                return true;
            case FigureKind.Raider or FigureKind.Bowman:
                // A hood over the back of the head.
                b.Box(FigurePart.Head, pivot, centre + new Vector3(0f, head * 0.2f, -head * 0.12f), new Vector3(head * 1.1f, head * 0.75f, head * 0.9f), colors.Trim, tinted: false, bottom: false);
                return false;
            case FigureKind.Brute:
                b.Box(FigurePart.Head, pivot, centre + new Vector3(0f, -head * 0.05f, head * 0.48f), new Vector3(head * 0.7f, head * 0.25f, head * 0.1f), colors.Trim, tinted: false);
                return false;
            default:
                b.Box(FigurePart.Head, pivot, top, new Vector3(head * 1.04f, head * 0.22f, head * 1.04f), colors.Trim, tinted: false, bottom: false);
                return true;
        }
    }

    /// <summary>Where the hands hold their weapons, the arms' centres <paramref name="armX"/> out from the middle.</summary>
    static (Vector3 Left, Vector3 Right) Hands(float armX, float h, float w) =>
        (new Vector3(-armX, 0.39f * h, 0.02f * w), new Vector3(armX, 0.39f * h, 0.02f * w));

    /// <summary>The parts the two arms animate as: a bow arm and a drawing arm, a thrusting arm, or plain arms.</summary>
    static (FigurePart Left, FigurePart Right) ArmParts(FigureKind kind) => kind switch
    {
        FigureKind.Raider or FigureKind.Bowman => (FigurePart.BowArm, FigurePart.DrawArm),
        FigureKind.Spearman => (FigurePart.LeftArm, FigurePart.ThrustArm),
        _ => (FigurePart.LeftArm, FigurePart.RightArm),
    };

    static void AddWeapons(BoxMeshBuilder b, FigureKind kind, FigureColors colors, float shoulder, FigurePart left, FigurePart right,
        Vector3 leftHand, Vector3 rightHand, float h, float w)
    {
        var wood = new Color(0.5f, 0.35f, 0.2f);
        switch (kind)
        {
            case FigureKind.Grunt:
            case FigureKind.Brute:
                // A club held forward, its head the thick end.
                b.Box(right, shoulder, rightHand + new Vector3(0f, 0f, 0.15f * h), new Vector3(0.06f * w, 0.06f * w, 0.3f * h), colors.Gear, tinted: false);
                b.Box(right, shoulder, rightHand + new Vector3(0f, 0f, 0.32f * h), new Vector3(0.12f * w, 0.12f * w, 0.12f * h), colors.Gear, tinted: false);
                break;
            case FigureKind.Runner:
                b.Box(right, shoulder, rightHand + new Vector3(0f, 0f, 0.1f * h), new Vector3(0.035f * w, 0.03f * w, 0.2f * h), colors.Gear, tinted: false);
                break;
            case FigureKind.Swordsman:
            case FigureKind.Knight:
                b.Box(right, shoulder, rightHand + new Vector3(0f, 0f, 0.27f * h), new Vector3(0.04f * w, 0.025f * w, 0.42f * h), colors.Gear, tinted: false);
                b.Box(right, shoulder, rightHand + new Vector3(0f, 0f, 0.06f * h), new Vector3(0.14f * w, 0.03f * w, 0.03f * h), wood, tinted: false);
                float shield = kind == FigureKind.Knight ? 0.36f : 0.26f;
                b.Box(left, shoulder, leftHand + new Vector3(-0.05f * w, 0.08f * h, 0.03f * w), new Vector3(0.03f * w, shield * h, shield * 0.85f * h), kind == FigureKind.Knight ? colors.Cloth : wood, tinted: kind == FigureKind.Knight);
                break;
            case FigureKind.Spearman:
                b.Box(right, shoulder, rightHand + new Vector3(0f, 0f, 0.2f * h), new Vector3(0.03f * w, 0.03f * w, 0.85f * h), wood, tinted: false);
                b.Box(right, shoulder, rightHand + new Vector3(0f, 0f, 0.66f * h), new Vector3(0.06f * w, 0.03f * w, 0.1f * h), colors.Gear, tinted: false);
                break;
            case FigureKind.Raider:
            case FigureKind.Bowman:
                // An upright bow in the left hand: the stave and its two tips bent forward.
                var grip = leftHand + new Vector3(0f, 0f, 0.06f * h);
                b.Box(left, shoulder, grip, new Vector3(0.025f * w, 0.36f * h, 0.03f * w), colors.Gear, tinted: false);
                b.Box(left, shoulder, grip + new Vector3(0f, 0.19f * h, 0.04f * h), new Vector3(0.025f * w, 0.03f * h, 0.09f * h), colors.Gear, tinted: false);
                b.Box(left, shoulder, grip + new Vector3(0f, -0.19f * h, 0.04f * h), new Vector3(0.025f * w, 0.03f * h, 0.09f * h), colors.Gear, tinted: false);
                // A quiver on the back.
                b.Box(FigurePart.Body, 0.42f * h, new Vector3(0.06f * w, 0.62f * h, -0.13f * w), new Vector3(0.08f * w, 0.26f * h, 0.07f * w), colors.Trim, tinted: false, bottom: false);
                break;
        }
    }

    /// <summary>
    /// Boxes with flat faces on eight shared corners, each tagged with its part, its joint height
    /// and whether it is tinted. A box needs no corner of its own per face: the figure shader
    /// lights each face flat, from the triangle's last corner, so every face ends both its
    /// triangles on a corner of its own that carries its normal. That is a third of the vertices
    /// (and of the vertex work, which is what drawing crowds costs).
    /// </summary>
    sealed class BoxMeshBuilder(string name)
    {
        readonly List<Vector3> _positions = new();
        readonly List<Vector3> _normals = new();
        readonly List<Vector2> _tags = new();
        readonly List<Color> _colors = new();
        readonly List<ushort> _indices = new();

        /// <summary>The corner carrying each face's normal and colour in the last box, by the face's normal.</summary>
        readonly Dictionary<Vector3, int> _lastFaces = new();

        /// <summary>
        /// A box around <paramref name="centre"/>; faces that are always hidden, or too small to
        /// be seen, can be left out: the sides (±x) and the ends (±z) in pairs.
        /// </summary>
        public void Box(FigurePart part, float joint, Vector3 centre, Vector3 size, Color color, bool tinted,
            bool top = true, bool bottom = true, bool sides = true, bool ends = true)
        {
            _lastFaces.Clear();
            var half = size / 2f;
            int first = _positions.Count;
            for (int corner = 0; corner < 8; corner++)
            {
                _positions.Add(centre + Signs(corner) * half);
                _normals.Add(Vector3.UnitY);
                _tags.Add(new Vector2((float)part, joint));
                _colors.Add(color with { A = tinted ? 1f : 0f });
            }
            // Each face's own corner: no two faces share one.
            if (sides) Face(Vector3.UnitX, new Vector3(1, 1, -1));
            if (sides) Face(-Vector3.UnitX, new Vector3(-1, -1, 1));
            if (top) Face(Vector3.UnitY, new Vector3(-1, 1, 1));
            if (bottom) Face(-Vector3.UnitY, new Vector3(1, -1, -1));
            if (ends) Face(Vector3.UnitZ, new Vector3(1, -1, 1));
            if (ends) Face(-Vector3.UnitZ, new Vector3(-1, 1, -1));

            void Face(Vector3 normal, Vector3 own)
            {
                // The face's corners clockwise seen from outside (as the engine's shapes wind), from its own corner.
                Span<int> loop = stackalloc int[4];
                var (u, v) = FaceAxes(normal);
                ReadOnlySpan<Vector3> clockwise = [-u - v, -u + v, u + v, u - v];
                int start = 0;
                for (int k = 0; k < 4; k++)
                {
                    loop[k] = CornerOf(normal + clockwise[k]);
                    if (normal + clockwise[k] == own) start = k;
                }
                int p = loop[start], a = loop[(start + 1) % 4], b = loop[(start + 2) % 4], c = loop[(start + 3) % 4];
                _normals[first + p] = normal;
                _lastFaces[normal] = first + p;
                foreach (int corner in (ReadOnlySpan<int>)[a, b, p, b, c, p]) _indices.Add((ushort)(first + corner));
            }
        }

        /// <summary>
        /// Colours one face of the last box (the one facing along <paramref name="normal"/>) on
        /// its own: the face is drawn in the colour of the corner that carries its normal.
        /// </summary>
        public void Paint(Vector3 normal, Color color, bool tinted)
        {
            if (_lastFaces.TryGetValue(normal, out int corner)) _colors[corner] = color with { A = tinted ? 1f : 0f };
        }

        /// <summary>Two axes across a face, as the engine's cube lays them: clockwise from outside is -u-v, -u+v, u+v, u-v.</summary>
        static (Vector3 u, Vector3 v) FaceAxes(Vector3 n) =>
            n.X > 0 ? (Vector3.UnitZ, Vector3.UnitY) :
            n.X < 0 ? (-Vector3.UnitZ, Vector3.UnitY) :
            n.Y > 0 ? (Vector3.UnitX, Vector3.UnitZ) :
            n.Y < 0 ? (Vector3.UnitX, -Vector3.UnitZ) :
            n.Z > 0 ? (-Vector3.UnitX, Vector3.UnitY) : (Vector3.UnitX, Vector3.UnitY);

        /// <summary>Corner i of a box: bit 0 is +x, bit 1 +y, bit 2 +z.</summary>
        static Vector3 Signs(int corner) => new((corner & 1) != 0 ? 1 : -1, (corner & 2) != 0 ? 1 : -1, (corner & 4) != 0 ? 1 : -1);

        static int CornerOf(Vector3 signs) => (signs.X > 0 ? 1 : 0) | (signs.Y > 0 ? 2 : 0) | (signs.Z > 0 ? 4 : 0);

        public Mesh Build() => new(name, _positions.ToArray(), _normals.ToArray(), _indices.ToArray())
        {
            Colors = _colors.ToArray(),
            TexCoords = _tags.ToArray(),
        };
    }
}
