/*
 * Gives BenchmarkDotNet result columns one shared base, so a subclass supplies just its identity,
 * texts, position and cell value.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Benchmarks;

/// <summary>What every figure column of these benchmarks shares: always shown, in the custom group, dimensionless, never a default.</summary>
internal abstract class CustomColumn : IColumn
{
    /// <summary>
    /// Must differ between two columns of one table, even of the same class, as BenchmarkDotNet
    /// shows one column per Id.
    /// </summary>
    public abstract string Id { get; }

    public abstract string ColumnName { get; }

    public abstract string Legend { get; }

    public abstract int PriorityInCategory { get; }

    public virtual bool IsNumeric => true;

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public UnitType UnitType => UnitType.Dimensionless;

    /// <summary>
    /// Forwards with the default style, so subclasses format cells in the abstract overload alone.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public abstract string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style);

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
