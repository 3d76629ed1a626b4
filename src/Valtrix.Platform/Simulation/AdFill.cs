/*
 * Decides for a simulated ad unit whether a load fills and whether a show fails, from the profile
 * its settings return. Scripted load outcomes are used up through a per-unit position kept here,
 * outside the profile; after them, chance decides with one seeded generator shared by both
 * questions.
 */
using Valtrix.Platform.Settings;

namespace Valtrix.Platform.Simulation;

/// <summary>Decides whether a simulated load fills: the unit's script first, then its fill rate.</summary>
public sealed class AdFill
{
    private readonly AdSimulationSettings _settings;
    private readonly Random _random;
    private readonly Dictionary<string, int> _scriptPosition = new(StringComparer.Ordinal);

    public AdFill(AdSimulationSettings settings)
    {
        _settings = settings;
        _random = new Random(settings.RandomSeed);
    }

    public AdSimulationSettings Settings => _settings;

    public UnitProfile Profile(string unitId) => _settings.ProfileFor(unitId);

    /// <summary>Installs or replaces a unit's profile (tests script units this way).</summary>
    public UnitProfile Script(string unitId, UnitProfile profile)
    {
        _settings.Profiles[unitId] = profile;
        // Forgetting the position makes the new script start at its first entry.
        _scriptPosition.Remove(unitId);
        return profile;
    }

    public bool Fills(string unitId)
    {
        if (string.IsNullOrEmpty(unitId)) return false;
        var p = Profile(unitId);
        // An unknown unit leaves at as 0. With a script of {true, false}, calls one and two return
        // those values and the third draws at random.
        _scriptPosition.TryGetValue(unitId, out int at);
        if (at < p.Script.Count)
        {
            _scriptPosition[unitId] = at + 1;
            return p.Script[at];
        }
        return _random.NextDouble() < p.FillRate;
    }

    public bool ShowFails(string unitId)
    {
        var p = Profile(unitId);
        return p.ShowFailureRate > 0 && _random.NextDouble() < p.ShowFailureRate;
    }
}
