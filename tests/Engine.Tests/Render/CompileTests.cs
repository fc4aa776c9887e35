/*
 * Exercises shaders by drawing with them and then checking their state and the log. DrawEveryPass
 * is the shared path: for each keyword set and pass it draws by blit and by instanced mesh, then
 * asserts that the shader is supported and no error was logged. The built-in test feeds it names
 * from BuiltinShaders, the content test the files that ContentShaderTests finds and reads. The
 * last test goes the other way and expects one error from a shader with an undefined name.
 */
namespace Engine.Tests.Render;

/// <summary>Every built-in and sample shader compiles; a broken one draws in magenta and says where.</summary>
public sealed class CompileTests : WindowTestBase
{
    public CompileTests(WindowFixture window) : base(window)
    {
    }

    private void DrawEveryPass(Shader shader, IEnumerable<string[]> keywordSets)
    {
        foreach (string[] keywords in keywordSets)
        {
            // Keywords are set on the material, so each set gets its own material and all passes
            // are drawn under it.
            var m = new Material(shader) { shaderKeywords = keywords };
            for (int p = 0; p < shader.passCount; p++)
            {
                Camera cam = MakeCamera(orthographic: true, size: 8);
                cam.Render();
                Graphics.Blit(Texture2D.whiteTexture, cam.targetTexture, m, p);
                var block = new MaterialPropertyBlock();
                block.SetVectorArray("_Color", new[] { Vector4.one });
                // The instanced draw is submitted before the second Render, which is what draws it
                // for this camera.
                Graphics.DrawMeshInstanced(Primitives.GetMesh(PrimitiveType.Quad), 0, m, new[] { Matrix4x4.identity }, 1, block);
                cam.Render();
                Object.DestroyImmediate(cam.gameObject);
            }
        }
        Assert.True(shader.isSupported, $"{shader.name}: {shader.CompileError}");
        Assert.DoesNotContain(Debug.Entries, e => e.Type == LogType.Error);
    }

    [WindowFact]
    public void Every_built_in_shader_compiles()
    {
        foreach (string name in BuiltinShaders.Names)
            DrawEveryPass(Shader.Find(name)!, new[] { Array.Empty<string>() });
    }

    [WindowFact]
    public void Every_content_shader_compiles_with_and_without_its_keywords()
    {
        foreach (object[] row in ContentShaderTests.Files())
        {
            Shader s = CompileShader(ContentShaderTests.Read((string)row[0]));
            // Two sets per shader: no keywords, then all of them at once. A shader without
            // keywords runs the empty set twice.
            DrawEveryPass(s, new[] { Array.Empty<string>(), s.Keywords.ToArray() });
        }
    }

    [WindowFact]
    public void A_shader_that_does_not_compile_draws_in_magenta_and_reports_its_file_line()
    {
        Camera cam = MakeCamera(orthographic: true);
        Shader broken = CompileShader("@shader Tests/Broken\n@vertex\nvoid main() { gl_Position = ObjectToClipPos(a_position); }\n@fragment\nvoid main()\n{\n    FragColor = vec4(undefinedThing);\n}\n");
        Quad("quad", new Material(broken), Vector3.zero);

        cam.Render();

        AssertColor(Color.magenta, At(Read(cam.targetTexture!), 64, 32, 32));
        Assert.False(broken.isSupported);
        LogEntry error = Assert.Single(Debug.Entries, e => e.Type == LogType.Error);
        Assert.Contains("Tests/Broken", error.Text);
        Assert.Contains("fragment stage", error.Text);
        Assert.Matches(@"\b7\(\d+\)", error.Text);
    }
}
