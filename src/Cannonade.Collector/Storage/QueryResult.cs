namespace Cannonade.Collector.Storage;

/// <summary>A query's answer: its column names and its rows of numbers, text or null.</summary>
public sealed record QueryResult(IReadOnlyList<string> Columns, IReadOnlyList<IReadOnlyList<object?>> Rows);
