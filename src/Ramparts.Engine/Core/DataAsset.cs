namespace Ramparts.Engine;

/// <summary>
/// Base of authored data assets (recipes, building and wave data, ...): plain objects made by the
/// content builders, known by name. An asset is its own identity, so it can key a dictionary.
/// </summary>
public abstract class DataAsset
{
    string _name = "";

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public override string ToString() => _name;
}
