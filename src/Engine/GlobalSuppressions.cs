using System.Diagnostics.CodeAnalysis;

// Kept apart from the code so the members they excuse stay as the game was written against them.
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "Unity-like API: called on a behaviour, as the game and its tests do.",
    Scope = "member", Target = "~M:CoilRush.Engine.Behaviour.StopCoroutine(CoilRush.Engine.Routine)")]
[assembly: SuppressMessage("Usage", "CA2208:Instantiate argument exceptions correctly",
    Justification = "Names the outline the public caller passed in; the list is only its cleaned copy.",
    Scope = "member", Target = "~M:CoilRush.Engine.MeshFactory.Triangulate(System.Collections.Generic.List{System.Numerics.Vector2})~System.Collections.Generic.List{System.Int32}")]
