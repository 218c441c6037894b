namespace Cannonade.Tests.Fuzz;

/// <summary>
/// A kind of mutation. <see cref="Make"/> fills a builder for case number <c>index</c>, drawing
/// every choice from the builder's seeded random source. Families with a fixed list of variants
/// give <see cref="Cap"/> = the list's length and pick variant <c>index</c>.
/// </summary>
internal sealed record MutationFamily(string Name, Action<CaseBuilder, int> Make, int Cap = int.MaxValue);
