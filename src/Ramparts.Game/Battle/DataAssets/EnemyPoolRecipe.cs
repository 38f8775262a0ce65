using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.DataAssets;

/// <summary>The pool recipe of an enemy type; enemy recipes are made as this type so that wave data can only name enemies.</summary>
public class EnemyPoolRecipe : PoolRecipe
{
}
