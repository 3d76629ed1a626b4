/*
 * Simulates a dependency check: each call is counted, then its answer is scheduled on the
 * SimulationScheduler and handed over through the CallbackDispatcher.
 */
using Valtrix.Platform.App;

namespace Valtrix.Platform.Simulation;

/// <summary>Answers the dependency check after a short delay with the configured status.</summary>
public sealed class SimulatedAppService : IAppService
{
    private readonly SimulationScheduler _scheduler;
    private readonly CallbackDispatcher _dispatcher;

    public SimulatedAppService(SimulationScheduler scheduler, CallbackDispatcher dispatcher, DependencyStatus status, double delay)
    {
        _scheduler = scheduler;
        _dispatcher = dispatcher;
        Status = status;
        Delay = delay;
    }

    public DependencyStatus Status { get; set; }
    public double Delay { get; set; }
    public int Checks { get; private set; }

    public void CheckAndFixDependencies(Action<DependencyStatus> done)
    {
        Checks++;
        // Captured now, so setting Status during the delay affects later checks but not this
        // pending answer.
        var status = Status;
        _scheduler.After(Delay, () => _dispatcher.Deliver(() => done(status)));
    }
}
