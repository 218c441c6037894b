using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Cannonade.CollectorLoad.Benchmarks;

/// <summary>
/// A load is seconds long and starts servers: each is run a few times, once per iteration, in this
/// process (the collectors and ClickHouse are child processes either way).
/// </summary>
public sealed class LoadJob : ManualConfig
{
    public LoadJob()
    {
        AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(1)
            .WithIterationCount(5));
    }
}
