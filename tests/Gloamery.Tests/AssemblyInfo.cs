[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

// The benchmarks play levels with the tests' bots (bench/Gloamery.Benchmarks, headless-play and window-play).
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Gloamery.Benchmarks")]
