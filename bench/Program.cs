using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*'
// dotnet run -c Release --project bench -- server-load   (the game server's load driver, bench/Server)
// dotnet run -c Release --project bench -- fuzz          (the long fuzz run, bench/Fuzz)
if (args.Length > 0 && args[0] == "server-load")
{
    return await Bench.Server.ServerLoad.RunAsync(args[1..]);
}
if (args.Length > 0 && args[0] == "fuzz")
{
    return await Bench.Fuzz.FuzzCommand.RunAsync(args[1..]);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
