namespace Cannonade.Tests.Fuzz;

using Cannonade.Tests.Fuzz.Families;

/// <summary>Every mutation family, in the order a run takes turns between them.</summary>
internal static class FamilyCatalogue
{
    public static IReadOnlyList<MutationFamily> All { get; } =
        [.. ValueFamilies.All, .. GraphFamilies.All, .. SceneFamilies.All, .. FileFormatFamilies.All, .. PathFamilies.All];

    /// <summary>
    /// Case <paramref name="index"/> of <paramref name="family"/> under <paramref name="seed"/>: the same
    /// three numbers always give the same case, whatever else the run does.
    /// </summary>
    public static FuzzCase Make(Baseline baseline, MutationFamily family, int index, int seed)
    {
        var familyNumber = 0;
        foreach (var character in family.Name)
        {
            familyNumber = unchecked((familyNumber * 31) + character);
        }

        var caseSeed = unchecked((((seed * 1_000_003) + familyNumber) * 7_919) + index);
        var builder = new CaseBuilder(new Random(caseSeed), baseline);
        family.Make(builder, index);
        return builder.Build(family.Name, index, caseSeed);
    }
}
