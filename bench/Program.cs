using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*'
// dotnet run -c Release --project bench -- server-load   (the game server's load driver, bench/Server)
// dotnet run -c Release --project bench -- fuzz          (the long fuzz run, bench/Fuzz)
// dotnet run -c Release --project bench -- save-kill | server-kill   (kill tests at scale, bench/Kill)
if (args.Length > 0 && args[0] == "server-load")
{
    return await Bench.Server.ServerLoad.RunAsync(args[1..]);
}
if (args.Length > 0 && args[0] == "fuzz")
{
    return await Bench.Fuzz.FuzzCommand.RunAsync(args[1..]);
}
if (args.Length > 0 && args[0] == "save-kill")
{
    return await Bench.Kill.SaveKill.RunAsync(args[1..]);
}
if (args.Length > 0 && args[0] == "server-kill")
{
    return await Bench.Kill.ServerKill.RunAsync(args[1..]);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
