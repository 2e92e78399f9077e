
namespace PondHop.Host;

/// <summary>
/// The host activity as the bridge sees it: named methods taking strings only. Implementations are called on
/// the main thread and must not block it.
/// </summary>
public interface IHostActivity
{
    void Invoke(string methodName, params string[] args);
}
