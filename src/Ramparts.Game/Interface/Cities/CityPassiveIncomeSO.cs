using Ramparts.Engine;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Interface.Cities;

/// <summary>The tax of the finished cities: entry i is finished city i's.</summary>
public sealed class CityPassiveIncomeSO : DataAsset
{
    /// <summary>One city's tax.</summary>
    public struct PassiveIncomeData
    {
        /// <summary>Waves of the run that must have ended before the first collection.</summary>
        public int initialDelay;
        /// <summary>Waves that must end between two collections.</summary>
        public int waveDelay;
        public int incomeAmount;
        public ResourceType resourceType;

        public PassiveIncomeData(int initialDelay, int waveDelay, int incomeAmount, ResourceType resourceType)
        {
            this.initialDelay = initialDelay;
            this.waveDelay = waveDelay;
            this.incomeAmount = incomeAmount;
            this.resourceType = resourceType;
        }
    }

    PassiveIncomeData[] passiveIncomes = [];

    public CityPassiveIncomeSO() { }

    public CityPassiveIncomeSO(IEnumerable<PassiveIncomeData> incomes) => passiveIncomes = incomes.ToArray();

    /// <summary>The entry at <paramref name="index"/> clamped to the table (a table without entries pays nothing).</summary>
    public PassiveIncomeData GetData(int index) =>
        passiveIncomes.Length == 0 ? default : passiveIncomes[Math.Clamp(index, 0, passiveIncomes.Length - 1)];

    public int GetDataCount() => passiveIncomes.Length;
}
