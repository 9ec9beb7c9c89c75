namespace CoilRush.Desktop;

/// <summary>GLSL of the one instancing shader every mesh, outline shell and particle is drawn with.</summary>
internal static class Shaders
{
    // raylib has no per-instance colour, so each instance matrix carries its RGBA in the bottom row
    // (0,0,0,1 for any affine transform); the vertex shader reads it out and restores the row.
    // Lighting is per vertex: on a software rasteriser every extra varying costs per triangle, and
    // low-poly flat models look the same. Normals use M·S⁻² (the inverse transpose for
    // rotation·scale), so squashed spheres still light right.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float shade;
        uniform float inflate;

        out vec2 fragTexCoord;
        out vec4 fragColor;

        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            mat3 l = mat3(m);
            vec3 s2 = vec3(dot(l[0], l[0]), dot(l[1], l[1]), dot(l[2], l[2]));
            vec3 n = normalize(l * (vertexNormal / max(s2, vec3(1e-8))));
            vec4 wp = m * vec4(vertexPosition, 1.0);
            wp.xyz += n * inflate;
            vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
            vec4 base = colDiffuse * tint;
            fragColor = vec4(base.rgb * mix(vec3(1.0), light, shade), base.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * wp;
        }
        """;

    public const string InstancedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;

        out vec4 finalColor;

        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;
}
