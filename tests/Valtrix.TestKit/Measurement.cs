namespace Valtrix.TestKit;

/// <summary>
/// The trait of tests that measure (wall-clock budgets, bytes allocated) rather than check behaviour.
/// They depend on the machine and its load, so the functional run leaves them out and scripts/test.sh
/// runs them on their own afterwards: <c>[Trait(Measurement.Trait, Measurement.Category)]</c>.
/// </summary>
public static class Measurement
{
    public const string Trait = "Category";
    public const string Category = "Measurement";
}
