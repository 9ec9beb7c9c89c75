using System.Diagnostics.CodeAnalysis;

// Kept apart from the code so the members they excuse stay as the game was written against them.
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "Unity-like API: called on a behaviour, as the game and its tests do.",
    Scope = "member", Target = "~M:CoilRush.Engine.Behaviour.StopCoroutine(CoilRush.Engine.Routine)")]
