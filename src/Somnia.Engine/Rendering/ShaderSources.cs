namespace Somnia.Engine.Rendering;

/// <summary>
/// GLSL shared by the shader kinds. Matrices arrive as the engine writes them (row vectors), so
/// positions multiply from the left: <c>vec4(p, 1.0) * matModel</c>. Lighting happens in world space,
/// where the left-handed coordinates do no harm: only dot products and distances are taken.
/// </summary>
public static class ShaderSources
{
    /// <summary>Inputs every kind may read in its fragment stage.</summary>
    public const string FragmentHeader = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 cameraPosition;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform float time;
        out vec4 finalColor;

        vec3 applyFog(vec3 c)
        {
            float d = distance(fragWorld, cameraPosition);
            float f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) * fogParams.z;
            return mix(c, fogColor, f);
        }

        """;

    /// <summary>The vertex stage of every kind that does not move vertices itself.</summary>
    public const string StandardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matViewProj;
        uniform vec4 texST;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;

        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * matModel;
            // Rotation and scale rows of the model matrix; dividing by the squared scale gives the
            // inverse transpose for any rotation with scale, so stretched beams light correctly.
            mat3 m = mat3(matModel[0].xyz, matModel[1].xyz, matModel[2].xyz);
            vec3 r0 = vec3(matModel[0].x, matModel[1].x, matModel[2].x);
            vec3 r1 = vec3(matModel[0].y, matModel[1].y, matModel[2].y);
            vec3 r2 = vec3(matModel[0].z, matModel[1].z, matModel[2].z);
            vec3 sq = vec3(dot(r0, r0), dot(r1, r1), dot(r2, r2));
            fragNormal = (vertexNormal / max(sq, vec3(1e-8))) * m;
            fragWorld = world.xyz;
            fragUv = vertexTexCoord * texST.xy + texST.zw;
            fragColor = vertexColor;
            gl_Position = world * matViewProj;
        }
        """;
}
