using PondHop.Host;

namespace Game.Tests.host;

/// <summary>A host activity that records every call, and can be made to fail one host method.</summary>
public sealed class RecordingActivity : IHostActivity
{
    public List<(string method, string[] args)> Calls { get; } = new();

    public string? FailingMethod { get; set; }

    public void Invoke(string methodName, params string[] args)
    {
        if (methodName == FailingMethod)
            throw new InvalidOperationException("host method unavailable");
        Calls.Add((methodName, args));
    }

    /// <summary>The commands sent through "recieveMsgFromVell", as (command, parameter).</summary>
    public List<(string cmd, string param)> Commands =>
        Calls.Where(c => c.method == "recieveMsgFromVell").Select(c => (c.args[0], c.args[1])).ToList();

    public List<string> ParamsOf(string cmd) => Commands.Where(c => c.cmd == cmd).Select(c => c.param).ToList();
}
