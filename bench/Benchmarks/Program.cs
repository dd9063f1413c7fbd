using BenchmarkDotNet.Running;

// NOTE: the project file (Benchmarks.csproj) and the assembly (LittleFixes.Benchmarks) have different names, which
// BenchmarkDotNet's out-of-process builder cannot pair up, so the benchmarks run in this process.
if (!args.Contains("--inProcess", StringComparer.OrdinalIgnoreCase)) args = [.. args, "--inProcess"];
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
