global using System.Numerics;
global using PondHop.Tests.Shared;
