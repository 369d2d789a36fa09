using BenchmarkDotNet.Running;

// Entry point so the solution builds; benchmarks are picked from this assembly.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
