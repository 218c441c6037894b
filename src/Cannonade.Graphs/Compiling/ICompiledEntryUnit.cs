namespace Cannonade.Graphs.Compiling;

using System.Linq.Expressions;
using Cannonade.Graphs.Ports;

/// <summary>
/// A unit whose entry never suspends the flow nor pushes continuations, so the compiler may turn
/// entering it, and the compiled units after it, into one delegate.
/// </summary>
internal interface ICompiledEntryUnit
{
    /// <summary>
    /// Entering <paramref name="input"/>: a <see cref="ControlOutput"/>-typed expression that does what
    /// the entry action does and ends in <see cref="FlowCompiler.Continue"/> of the output taken.
    /// </summary>
    Expression CompileEntry(ControlInput input, FlowCompiler compiler);
}
