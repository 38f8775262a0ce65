using Ramparts.Engine;
using Ramparts.Game.Battle.GridSystem;

namespace Ramparts.Game.Battle.Managers.Tutorial;

/// <summary>
/// The build phase's card row, its two buttons and the placing of buildings from the selected
/// card, as the tutorial stages them: handed to it by the level's builder.
/// </summary>
public interface ICardOffer
{
    /// <summary>Whether cards turn into buildings on the grid at all; without that no step could end.</summary>
    bool PlacesBuildings { get; }
    /// <summary>The kind placed before anything else (the castle).</summary>
    GridObjectKind? Castle { get; }
    Button? StartButton { get; }
    Button? RerollButton { get; }
    /// <summary>Whether the row holds a card.</summary>
    bool HasCards { get; }
    /// <summary>The selected card's kind, null while none is selected.</summary>
    GridObjectKind? SelectedKind { get; }
    /// <summary>Takes every offered card away at once, the selected one too.</summary>
    void ClearOffer();
    /// <summary>
    /// Offers a card of <paramref name="kind"/> at the end of the row, unselected, with
    /// <paramref name="count"/> uses when given; a card that does not <paramref name="takesPresses"/>
    /// cannot be chosen. Returns the card's place, to point at, or null when the row cannot make one.
    /// </summary>
    Transform? Offer(GridObjectKind kind, int? count = null, bool takesPresses = true);
    /// <summary>Whether a building of <paramref name="kind"/> stands.</summary>
    bool Stands(GridObjectKind? kind);
    /// <summary>A building was placed from a card.</summary>
    event Action? BuildingPlaced;
    /// <summary>When set, a placement it refuses is not made: it rules every placement of the held finger.</summary>
    PlacementFilter? PlacementFilter { get; set; }
}

/// <summary>Where the tutorial's short hints are shown.</summary>
public interface IToast
{
    /// <summary>The hint shown last.</summary>
    string Message { get; }
    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> real seconds.</summary>
    void ShowMessage(string text, float seconds);
}
