namespace CoilRush.Desktop;

/// <summary>The renderer's passes, drawn in this order.</summary>
internal enum RenderPass { Opaque, Transparent, Outline, OutlineDisc, Particle }
