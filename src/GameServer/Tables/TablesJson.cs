using System.Text.Json.Serialization;

namespace GameServer.Tables;

/// <summary>
/// The tables' serialization code, generated at build time: made by reflection at run time it took a good part of
/// the server's start (the defaults read in ~170 ms, a whole host build). The settings stay with the options that use it.
/// </summary>
[JsonSerializable(typeof(TablesFile))]
[JsonSerializable(typeof(RedBagRowView[]))]
internal sealed partial class TablesJson : JsonSerializerContext;
