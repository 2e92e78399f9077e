using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Engine.Physics;

// Jitter starts a body's contact set and its list of connected bodies empty, without room, and its island's set of
// bodies with room for the body alone: the first contact the body ever has grows them (112–168 bytes, and an island's
// set now and then) inside the step of the frame it lands on. Bodies are kept across a pooled object's reuse, so room
// made when the body is made is all the room it needs later; a body with more contacts than that grows them once, as
// before. The world's table of contacts is split into parts (one lock each, as many as the machine has cores or
// more), each made empty and grown on the first contact that falls into it, now and then through a long game: they
// get their room when the world is made.
internal sealed partial class PhysicsWorld
{
    /// <summary>Contacts and connected bodies a new body has room for.</summary>
    internal const int ContactRoom = 4;

    private static readonly FieldInfo? s_contacts =
        typeof(RigidBody).GetField("InternalContacts", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly FieldInfo? s_connections =
        typeof(RigidBody).GetField("InternalConnections", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly FieldInfo? s_islandBodies =
        typeof(Island).GetField("InternalBodies", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly FieldInfo? s_arbiters =
        typeof(World).GetField("arbiters", BindingFlags.NonPublic | BindingFlags.Instance);

    private void MakeArbiterRoom()
    {
        if (s_arbiters?.GetValue(World) is not { } table) return;
        var parts = table.GetType().GetField("dictionaries", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(table);
        if (parts is not Dictionary<ArbiterKey, Arbiter>[] dictionaries) return;
        foreach (var part in dictionaries) part.EnsureCapacity(ContactRoom);
    }

    private static void MakeContactRoom(RigidBody body)
    {
        if (s_contacts?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(ContactRoom);
        if (s_connections?.GetValue(body) is List<RigidBody> { Capacity: < ContactRoom } connections)
            connections.Capacity = ContactRoom;
        if (s_islandBodies?.GetValue(body.Island) is HashSet<RigidBody> islandBodies) islandBodies.EnsureCapacity(ContactRoom);
    }
}
