namespace Cannonade.Graphs.Compiling;

using System.Linq.Expressions;
using Cannonade.Graphs.Ports;

/// <summary>
/// A unit whose value outputs depend only on its inputs and the graph variables, with no effect and
/// no failure of their own, so the compiler may inline them into the code that reads them.
/// </summary>
internal interface IPureValueUnit
{
    /// <summary>The computation of <paramref name="output"/>, of its value type; inputs read through <paramref name="compiler"/>.</summary>
    Expression CompileOutput(ValueOutput output, FlowCompiler compiler);
}
