using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench/Cannonade.Benchmarks -- --filter '*'
// The suites' own assembly, named by one of its types: the host's Program is visible here too.
BenchmarkSwitcher.FromAssembly(typeof(Cannonade.Benchmarks.RepositoryContent).Assembly).Run(args);
