namespace Ramparts.Engine.Jobs;

/// <summary>A job that runs once on a worker.</summary>
public interface IJob
{
    void Execute();
}

/// <summary>A job run once per index of a range, spread over the workers in batches.</summary>
public interface IJobParallelFor
{
    void Execute(int index);
}

/// <summary>Like <see cref="IJobParallelFor"/>, but handed a whole batch [startIndex, startIndex + count) at a time.</summary>
public interface IJobParallelForBatch
{
    void Execute(int startIndex, int count);
}
