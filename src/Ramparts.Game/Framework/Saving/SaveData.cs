namespace Ramparts.Game.Framework.Saving;

/// <summary>Base of every record written through <see cref="SaveUtility"/>: public fields are its content.</summary>
public abstract class SaveData
{
    protected SaveData() { }
}
