namespace Ramparts.Game.Framework.Saving;

/// <summary>Base of every record written through <see cref="SaveUtility"/>: public fields are its content.</summary>
[Serializable]
public abstract class SaveData
{
    protected SaveData() { }
}
