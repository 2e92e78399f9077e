using System.Diagnostics.CodeAnalysis;

namespace Engine.Scene;

/// <summary>How a scene was loaded; scenes here always replace the active one.</summary>
[SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Mirrors the engine API the game is written against: LoadSceneMode.Single.")]
public enum LoadSceneMode
{
    Single,
    Additive,
}
