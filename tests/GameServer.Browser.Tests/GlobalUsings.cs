global using GameServer.Tests.Support;
global using PondHop.Tests.Shared;
