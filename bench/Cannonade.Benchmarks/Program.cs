using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench/Cannonade.Benchmarks -- --filter '*'
// (Named by a type of its own: the host it references has a Program too.)
BenchmarkSwitcher.FromAssembly(typeof(Cannonade.Benchmarks.RepositoryContent).Assembly).Run(args);
