using Ramparts.Engine;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Interface.Cities;

/// <summary>The tax of the finished cities: entry i is finished city i's.</summary>
public sealed class CityIncome : DataAsset
{
    /// <summary>One city's tax.</summary>
    public struct PassiveIncomeData
    {
        /// <summary>Waves of the run that must have ended before the first collection.</summary>
        public int InitialDelay;
        /// <summary>Waves that must end between two collections.</summary>
        public int WaveDelay;
        public int IncomeAmount;
        public ResourceType ResourceType;

        public PassiveIncomeData(int initialDelay, int waveDelay, int incomeAmount, ResourceType resourceType)
        {
            InitialDelay = initialDelay;
            WaveDelay = waveDelay;
            IncomeAmount = incomeAmount;
            ResourceType = resourceType;
        }
    }

    PassiveIncomeData[] _passiveIncomes = [];

    public CityIncome() { }

    public CityIncome(IEnumerable<PassiveIncomeData> incomes) => _passiveIncomes = incomes.ToArray();

    /// <summary>The entry at <paramref name="index"/> clamped to the table (a table without entries pays nothing).</summary>
    public PassiveIncomeData GetData(int index) =>
        _passiveIncomes.Length == 0 ? default : _passiveIncomes[Math.Clamp(index, 0, _passiveIncomes.Length - 1)];

    public int GetDataCount() => _passiveIncomes.Length;
}
