/*
 * Holds the GLSL text that SceneRenderer.Load compiles. The two lit vertex stages write the same
 * outputs (wPos, wNrm, uv), which LitFragment reads, so one fragment stage can shade both lone and
 * instanced meshes. The blob pair passes uv and a fade between its stages, while the sky has only
 * a fragment stage and runs on raylib's default vertex shader. Uniforms are found by name at run
 * time, so a name changed here must change in the C# lookup too; otherwise its location becomes -1
 * and the value is silently dropped.
 */
namespace Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources of the backend's shaders (raylib binds the attribute and matrix names used here).</summary>
internal static class ShaderSources
{
    /// <summary>
    /// gl_Position must not depend on material uniforms such as uUv: the depth-only pass draws
    /// without applying the material, and its depths must equal those of the colour pass. uUv holds
    /// scale in xy and offset in zw, so a coordinate of 0.5 with scale 2 and offset 0.25 becomes
    /// 1.25.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        uniform vec4 uUv;
        out vec3 wPos; out vec3 wNrm; out vec2 uv;
        void main() {
            wPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            wNrm = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            uv = vertexTexCoord * uUv.xy + uUv.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib feeds the per-instance matrix into the attribute stored at the model-matrix location; mvp = view * projection.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uUv;
        out vec3 wPos; out vec3 wNrm; out vec2 uv;
        void main() {
            vec4 w = instanceTransform * vec4(vertexPosition, 1.0);
            wPos = w.xyz;
            // The inverse transpose, as raylib's matNormal for single draws: right under non-uniform scale too.
            wNrm = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            uv = vertexTexCoord * uUv.xy + uUv.zw;
            gl_Position = mvp * w;
        }
        """;

    /// <summary>
    /// The alphas of uColor2, uOutline and uFogColor act as strengths or switches, and zero turns
    /// the effect off. Order matters: unlit replaces the lighting, then the outline and fog go on
    /// top, so they reach unlit surfaces too. The shoulder maps 1.0 to 0.8 + 0.2 / 2 = 0.9 and
    /// approaches 1.0 without reaching it. Fog from 10 to 30 gives half strength at distance 20;
    /// the 0.001 floor prevents division by zero when both ends are equal.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 wPos; in vec3 wNrm; in vec2 uv;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec4 uColor2;
        uniform vec3 uLightDir; uniform vec3 uLightColor; uniform vec3 uAmbient;
        uniform vec3 uRimDir; uniform vec4 uRimColor; uniform vec3 uViewPos;
        uniform float uGloss; uniform float uUnlit;
        uniform vec4 uFogColor; uniform vec2 uFog;
        uniform vec4 uOutline;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, uv) * colDiffuse;
            base.rgb = mix(base.rgb, uColor2.rgb, clamp(uColor2.a, 0.0, 1.0));
            vec3 n = normalize(wNrm);
            if (!gl_FrontFacing) n = -n;
            vec3 v = normalize(uViewPos - wPos);
            vec3 l = -normalize(uLightDir);
            float ndl = dot(n, l);
            float diffuse = max(ndl, 0.0) * 0.85 + (ndl * 0.5 + 0.5) * 0.15;
            vec3 ambient = uAmbient * (0.8 + 0.2 * n.y);
            vec3 h = normalize(l + v);
            float shine = pow(max(dot(n, h), 0.0), mix(8.0, 80.0, uGloss)) * uGloss * step(0.0, ndl);
            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * clamp(dot(n, normalize(uRimDir)) * 0.5 + 0.5, 0.0, 1.0);
            vec3 lit = base.rgb * (ambient + uLightColor * diffuse) + uLightColor * shine * 0.35 + uRimColor.rgb * uRimColor.a * rim;
            // A soft shoulder above 0.8 so bright surfaces keep their shading instead of clipping to flat white.
            vec3 over = max(lit - 0.8, 0.0);
            lit = min(lit, 0.8) + over / (1.0 + over / 0.2);
            if (uUnlit > 0.5) lit = base.rgb;
            // A dark edge where the surface turns away from the eye: the silhouette of a colour close to the track's.
            if (uOutline.a > 0.0) {
                float edge = smoothstep(0.5, 0.72, 1.0 - clamp(dot(n, v), 0.0, 1.0));
                lit = mix(lit, uOutline.rgb, edge * uOutline.a);
            }
            if (uFogColor.a > 0.0) {
                float f = clamp((length(uViewPos - wPos) - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
                lit = mix(lit, uFogColor.rgb, f);
            }
            finalColor = vec4(lit, base.a);
        }
        """;

    // The blob shadows, all in one draw: each instance's alpha rides in its matrix's unused bottom row.
    public const string BlobVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 uv; out float fade;
        void main() {
            mat4 m = instanceTransform;
            fade = m[0][3];
            m[0][3] = 0.0;
            uv = vertexTexCoord;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// Fade scales alpha only: a texture alpha of 0.5 under an opaque tint with fade 0.4 gives 0.2.
    /// </summary>
    public const string BlobFragment = """
        #version 330
        in vec2 uv; in float fade;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, uv) * colDiffuse;
            finalColor = vec4(c.rgb, c.a * fade);
        }
        """;

    /// <summary>
    /// uRes must be in framebuffer pixels, as gl_FragCoord is. Directions below the horizon clamp
    /// to uBottom; with exponent 2, dir.y = 0.5 mixes in a quarter of uTop. The exponent floor
    /// avoids pow(0, 0), which GLSL leaves undefined.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 uRes; uniform vec3 uFwd; uniform vec3 uRight; uniform vec3 uUp;
        uniform vec3 uBottom; uniform vec3 uTop; uniform float uTanHalfFov; uniform float uIntensity; uniform float uExponent;
        out vec4 finalColor;
        void main() {
            vec2 p = gl_FragCoord.xy / uRes * 2.0 - 1.0;
            vec3 dir = normalize(uFwd + p.x * (uRes.x / uRes.y) * uTanHalfFov * uRight + p.y * uTanHalfFov * uUp);
            float t = pow(clamp(dir.y, 0.0, 1.0), max(uExponent, 0.001));
            finalColor = vec4(mix(uBottom, uTop, t) * uIntensity, 1.0);
        }
        """;
}
