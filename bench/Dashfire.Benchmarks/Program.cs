/*
 * Lets the command-line arguments choose which of this assembly's benchmarks run.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Dashfire.Benchmarks.FrameBenchmarks).Assembly).Run(args);
