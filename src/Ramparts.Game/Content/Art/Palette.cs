using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>The game's colours, in one place so the look can be tuned without hunting through builders.</summary>
public static class Palette
{
    // The land.
    public static readonly Color Grass = new(0.36f, 0.62f, 0.33f);
    /// <summary>The building grid's tiles, and the steering demo's sky.</summary>
    public static readonly Color DarkGrass = new(0.29f, 0.52f, 0.27f);
    // The levels' own grounds, each with its tiles a shade darker, and their scenery.
    public static readonly Color MeadowGrass = new(0.42f, 0.68f, 0.32f);
    public static readonly Color MeadowTiles = new(0.34f, 0.57f, 0.27f);
    public static readonly Color HillGrass = new(0.48f, 0.58f, 0.30f);
    public static readonly Color HillTiles = new(0.40f, 0.49f, 0.25f);
    public static readonly Color SteppeGrass = new(0.66f, 0.64f, 0.36f);
    public static readonly Color SteppeTiles = new(0.56f, 0.54f, 0.30f);
    public static readonly Color PineGrass = new(0.26f, 0.48f, 0.28f);
    public static readonly Color PineTiles = new(0.21f, 0.40f, 0.23f);
    public static readonly Color AshGrass = new(0.46f, 0.49f, 0.42f);
    public static readonly Color AshTiles = new(0.38f, 0.41f, 0.35f);
    public static readonly Color Rock = new(0.58f, 0.58f, 0.60f);
    public static readonly Color DarkRock = new(0.40f, 0.40f, 0.44f);
    public static readonly Color PineNeedles = new(0.13f, 0.36f, 0.20f);
    public static readonly Color DeadWood = new(0.42f, 0.36f, 0.30f);
    public static readonly Color DryShrub = new(0.62f, 0.55f, 0.28f);

    // Buildings.
    public static readonly Color Stone = new(0.85f, 0.80f, 0.70f);
    /// <summary>Caps, platforms and flag poles.</summary>
    public static readonly Color DarkStone = new(0.68f, 0.63f, 0.55f);
    public static readonly Color Roof = new(0.25f, 0.45f, 0.85f);
    /// <summary>Gates and windows.</summary>
    public static readonly Color Opening = new(0.22f, 0.18f, 0.16f);
    /// <summary>Beams, doors, the archer's bow and the tree's trunk.</summary>
    public static readonly Color Wood = new(0.55f, 0.36f, 0.20f);
    public static readonly Color DarkWood = new(0.38f, 0.24f, 0.13f);
    /// <summary>The straw roofs of the hut and the villager house.</summary>
    public static readonly Color Thatch = new(0.86f, 0.70f, 0.35f);
    /// <summary>The cannon, its shell and the hoops of the mead barrels.</summary>
    public static readonly Color Iron = new(0.25f, 0.26f, 0.30f);
    public static readonly Color Leaf = new(0.25f, 0.60f, 0.22f);
    public static readonly Color DarkLeaf = new(0.18f, 0.46f, 0.18f);
    public static readonly Color Fruit = new(0.92f, 0.25f, 0.20f);
    /// <summary>The mead hall's sign and its buff: warm amber.</summary>
    public static readonly Color Mead = new(0.95f, 0.62f, 0.12f);
    /// <summary>The mage tower's roof and crystal, and its orb.</summary>
    public static readonly Color Magic = new(0.62f, 0.35f, 0.95f);
    public static readonly Color MagicGlow = new(0.88f, 0.74f, 1.00f);

    // The finished cities around the level.
    /// <summary>The cities' ground, a little lighter than the battlefield's.</summary>
    public static readonly Color CityGrass = new(0.40f, 0.66f, 0.35f);
    /// <summary>Trodden earth of the paths and the village square.</summary>
    public static readonly Color Path = new(0.76f, 0.64f, 0.45f);
    /// <summary>Ploughed soil between the rows of a field.</summary>
    public static readonly Color Soil = new(0.47f, 0.33f, 0.20f);
    /// <summary>Ripe wheat and young greens, the two crops of the fields.</summary>
    public static readonly Color Wheat = new(0.93f, 0.78f, 0.30f);
    public static readonly Color Greens = new(0.45f, 0.75f, 0.30f);
    /// <summary>The roofs of the bigger houses: the player side's blue, and a warm red for a few.</summary>
    public static readonly Color RedRoof = new(0.78f, 0.30f, 0.22f);
    public static readonly Color Water = new(0.30f, 0.60f, 0.90f);
    /// <summary>The villagers' clothes (tinted by their variant), trousers and tools.</summary>
    public static readonly Color VillagerCloth = new(0.80f, 0.72f, 0.55f);
    public static readonly Color VillagerTrim = new(0.45f, 0.34f, 0.22f);

    // Placing buildings on the grid.
    /// <summary>A cell that a dragged building could take.</summary>
    public static readonly Color CellFree = new(0f, 1f, 0f, 0.2f);
    /// <summary>A cell that another building holds.</summary>
    public static readonly Color CellTaken = new(1f, 0f, 0f, 0.2f);
    /// <summary>A dragged building's footprint where it can be put down.</summary>
    public static readonly Color FootprintFits = Color.White;
    /// <summary>A dragged building's footprint where it cannot.</summary>
    public static readonly Color FootprintBlocked = new(1f, 0f, 0f);

    // Health bars: the fill of a whole owner turns towards the low colour as health falls, over a dark track.
    public static readonly Color HealthFull = new(0.35f, 0.85f, 0.3f);
    /// <summary>An enemy's bar while it is whole: the two sides' bars tell apart at a glance.</summary>
    public static readonly Color EnemyHealthFull = new(0.95f, 0.6f, 0.15f);
    public static readonly Color HealthLow = new(0.9f, 0.22f, 0.15f);
    public static readonly Color HealthTrack = new(0.1f, 0.1f, 0.12f);

    // Progress bars of timed buildings: a gold fill with a light leading edge over the bars' dark track.
    public static readonly Color ProgressFill = new(1.0f, 0.79f, 0.0f);
    public static readonly Color ProgressEdge = new(1f, 0.95f, 0.7f);
    public static readonly Color ProgressTrack = HealthTrack;

    // Battle effects.
    /// <summary>Chips of stone knocked off a building that is hit, and the dust of one that falls.</summary>
    public static readonly Color Rubble = new(0.78f, 0.72f, 0.6f);
    public static readonly Color Dust = new(0.6f, 0.55f, 0.48f);
    public static readonly Color Heal = new(0.45f, 0.95f, 0.5f);
    public static readonly Color Fire = new(1.0f, 0.58f, 0.18f);
    /// <summary>The soft shadow a building stands on in its card's picture.</summary>
    public static readonly Color IconShadow = new(0f, 0f, 0f, 0.35f);

    // Currency: the flag on the castle, the coin, the gem.
    public static readonly Color Gold = new(1.0f, 0.79f, 0.0f);
    public static readonly Color GoldRim = new(0.78f, 0.52f, 0.02f);
    public static readonly Color GoldLight = new(1f, 0.86f, 0.25f);
    public static readonly Color Gem = new(0.3f, 0.9f, 1.0f);
    public static readonly Color GemShade = new(0.12f, 0.55f, 0.75f);
    public static readonly Color GemFacet = new(0.2f, 0.72f, 0.9f);
    public static readonly Color GemLight = new(0.7f, 0.98f, 1f);
    /// <summary>Highlights painted over icons, at the icon's chosen opacity.</summary>
    public static readonly Color Shine = Color.White;

    // The interface.
    public static readonly Color Panel = new(0.10f, 0.13f, 0.25f, 0.92f);
    /// <summary>The loading screen: the panels' navy, deeper and opaque.</summary>
    public static readonly Color LoadingBackground = new(0.06f, 0.08f, 0.17f);
    /// <summary>Behind the bar of the loading screen.</summary>
    public static readonly Color Track = new(0.03f, 0.04f, 0.10f);
    /// <summary>A lighter navy for a panel's second buttons.</summary>
    public static readonly Color ButtonNavy = new(0.20f, 0.26f, 0.46f);
    /// <summary>A popup's panel: the panels' navy, opaque, so that the screen it lies over does not read through its rows.</summary>
    public static readonly Color PopupPanel = Panel.WithAlpha(1f);
    /// <summary>Dims the game behind a shown popup.</summary>
    public static readonly Color Backdrop = new(0f, 0f, 0.04f, 0.55f);
    public static readonly Color Text = Color.White;
    /// <summary>A building card's face: the panels' navy, opaque, so its gold frame does not show through.</summary>
    public static readonly Color CardFace = Panel.WithAlpha(1f);
    /// <summary>Behind a card's picture, and its description's text.</summary>
    public static readonly Color CardPicture = ButtonNavy;
    public static readonly Color CardText = new(0.78f, 0.83f, 0.95f);
    /// <summary>The glint that runs over a selected card's picture.</summary>
    public static readonly Color CardShine = new(1f, 1f, 1f, 0.5f);
    /// <summary>A control that cannot be used now: the reroll symbol when its price cannot be paid.</summary>
    public static readonly Color Disabled = new(0.5f, 0.52f, 0.58f);
    /// <summary>The battle bar: the player's side in the roofs' blue, the enemies' in red.</summary>
    public static readonly Color BattlePlayer = new(0.25f, 0.52f, 0.95f);
    public static readonly Color BattleEnemy = new(0.90f, 0.22f, 0.18f);
    /// <summary>A wave whose schedule has run out: the check over the wave timer's clock.</summary>
    public static readonly Color Done = new(0.45f, 0.9f, 0.35f);
    /// <summary>Behind what the player types, and behind a toggle's check mark.</summary>
    public static readonly Color FieldFill = new(0.05f, 0.07f, 0.15f);
    /// <summary>A hint in an empty text field, and quieter lines of text.</summary>
    public static readonly Color Hint = new(0.62f, 0.67f, 0.82f);
    /// <summary>The notification badge's disc.</summary>
    public static readonly Color Alert = new(0.9f, 0.15f, 0.15f);

    // The steering demo: grey obstacles, gold beacons, walkers coloured by the beacon they first head for.
    public static readonly Color DemoObstacle = new(0.55f, 0.52f, 0.5f);
    public static readonly Color DemoBeacon = Gold;
    public static readonly IReadOnlyList<Color> DemoWalkers = new Color[]
    {
        new(0.9f, 0.3f, 0.3f), new(0.3f, 0.5f, 0.95f), new(0.95f, 0.6f, 0.2f), new(0.6f, 0.35f, 0.85f),
        new(0.2f, 0.8f, 0.75f), new(0.95f, 0.45f, 0.7f), new(0.5f, 0.8f, 0.25f), new(0.95f, 0.95f, 0.95f),
    };
}
