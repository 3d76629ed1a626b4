using System.Globalization;
using System.Text;

namespace Valtrix.Game.Core.Diagnostics;

/// <summary>
/// A few more keys for the state probe's line from a subsystem the probe does not know, such as
/// the driven car or a running race. Appends " key=value" pairs, or nothing when it has nothing to say.
/// </summary>
public interface IStateReading
{
    void AppendTo(StringBuilder line, CultureInfo culture);
}
