
namespace PondHop.Network;

/// <summary>
/// Thrown while a record is built from server data that has the wrong shape: not JSON, a member of the wrong
/// JSON type, or a required member missing. Every build failure of a record surfaces as this one type, so the
/// server call that carried the answer can count itself as failed. Messages name members and JSON kinds, never
/// the values, because answer data must not reach the log.
/// </summary>
public sealed class ServerDataException : Exception
{
    public ServerDataException(string message) : base(message) { }

    public ServerDataException(string message, Exception inner) : base(message, inner) { }
}
