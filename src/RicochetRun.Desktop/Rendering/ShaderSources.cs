namespace RicochetRun.Desktop.Rendering;

/// <summary>
/// Our GLSL, written for the 3.3 core context that raylib opens. Attribute and uniform names follow raylib's
/// defaults (vertexPosition, vertexNormal, mvp, matModel, colDiffuse) so that its draw calls fill them in.
/// </summary>
internal static class ShaderSources
{
    /// <summary>Instanced vertex stage: the instance matrix carries its colour in its last row (see <see cref="RenderBatches"/>).</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragLocal;
        void main()
        {
            fragColor = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
            mat4 model = instanceTransform;
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            // For a rotation times a scale, dividing by the squared axis lengths gives the inverse transpose.
            mat3 m = mat3(model);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-8)));
            fragLocal = vertexPosition.xz;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Plain vertex stage for meshes drawn one at a time (procedural meshes).</summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragLocal;
        void main()
        {
            mat3 m = mat3(matModel);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-8)));
            fragColor = colDiffuse;
            fragLocal = vertexPosition.xz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A directional light over an ambient floor, tuned for bright flat colours: a face turned to the light
    /// shows its colour in full, a face turned away keeps the ambient share of it.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragLocal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        uniform float twoSided;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float ndl = dot(n, -lightDir);
            if (twoSided > 0.5) ndl = abs(ndl);
            float diffuse = clamp(ndl, 0.0, 1.0);
            // A little light from the sky keeps upward faces brighter than the walls beside them.
            float sky = 0.08 * (n.y * 0.5 + 0.5);
            vec3 shade = ambient + (vec3(1.0) - ambient) * lightColor * diffuse + vec3(sky);
            vec3 c = mix(fragColor.rgb, fragColor.rgb * shade, lit);
            finalColor = vec4(clamp(c, 0.0, 1.0), fragColor.a);
        }
        """;

    /// <summary>A soft round blob on a unit quad: dark in the middle, fading to nothing at the rim.</summary>
    public const string BlobFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragLocal;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragLocal) * 2.0;
            float a = fragColor.a * (1.0 - smoothstep(0.35, 1.0, r));
            if (a <= 0.003) discard;
            finalColor = vec4(fragColor.rgb, a);
        }
        """;
}
