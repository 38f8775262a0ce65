namespace Ramparts.Game.Battle.Characters;

/// <summary>A temporary change of a character's attack damage, such as a mead hall's buff.</summary>
public interface IDamageModification
{
    /// <summary>What the damage is multiplied by while the modification is on.</summary>
    float DamageFactor { get; }

    /// <summary>The character died or left the field with the modification on; it has been taken off already.</summary>
    void OnCharacterLeft();
}
