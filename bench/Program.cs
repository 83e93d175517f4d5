using BenchmarkDotNet.Running;

if (args is ["window", ..])
    return Tirra.Bench.Rendering.WindowComparison.Run();
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
