using Valtrix.Game.Services;
using Xunit;

namespace Valtrix.Game.Tests.Services;

public sealed class DebugHelperTests : IDisposable
{
    private readonly bool _logWas = Engine.Diagnostics.DebugLog.Enabled;

    public void Dispose() => Engine.Diagnostics.DebugLog.Enabled = _logWas;

    [Fact]
    public void With_the_log_off_a_coloured_line_is_not_even_built()
    {
        var message = new string('x', 2000);
        Engine.Diagnostics.DebugLog.Enabled = false;
        DebugHelper.LogSuccess(message); // first call outside the measurement: nothing to warm up but the call itself
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) DebugHelper.LogSuccess(message);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Engine.Diagnostics.DebugLog.Enabled = true;
        string? seen = null;
        void Listen(Engine.Diagnostics.LogKind _, string line) => seen = line;
        Engine.Diagnostics.DebugLog.LineLogged += Listen;
        try { DebugHelper.LogSuccess("ok"); }
        finally { Engine.Diagnostics.DebugLog.LineLogged -= Listen; }
        Assert.Equal("<color=green>ok</color>", seen);
    }
}
