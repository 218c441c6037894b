namespace Cannonade.Graphs.Tests.Fixtures;

using Cannonade.Engine.Components;

/// <summary>A behaviour with one operation graphs may call and some they may not.</summary>
public sealed class Counter : Behaviour
{
    public int Count { get; private set; }

    [GraphCallable]
    public void Bump() => Count++;

    public void NotMarked() => Count += 100;

    [GraphCallable]
    public void WithParameter(int amount) => Count += amount;

    [GraphCallable]
    public void Explode() => throw new InvalidOperationException("the counter jammed\nand stopped");
}
