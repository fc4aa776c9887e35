/*
 * Converts the hero once into raylib's native structures, then skins and draws it once per
 * character in each frame. The constructor builds a single model and one animation per clip; Frame
 * poses that model and draws it before moving to the next hero, which overwrites the posed
 * vertices. The structures point into native memory from Alloc, so raylib can hold the addresses
 * without the garbage collector moving them. Nothing is drawn until Count is set above zero.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Content;
using Raylib_cs;

namespace GpuSkinning;

/// <summary>
/// The same crowd skinned on the CPU and drawn one by one through raylib's own model animation: one raylib model of
/// the hero mesh with its bones, one model animation per clip (the rig's poses, frame by frame), and per hero each
/// frame <c>UpdateModelAnimation</c> (skins every vertex on the CPU and uploads them) followed by <c>DrawModel</c>.
/// </summary>
public sealed unsafe class CpuCrowd
{
    private readonly Model _model;
    private readonly ModelAnimation[] _clips;
    /// <summary>
    /// Shared by the whole crowd and advanced once per Frame call; each hero adds its own offset to
    /// it.
    /// </summary>
    private int _frame;

    public CpuCrowd(HeroSource hero)
    {
        CharacterRig rig = hero.Rig;
        int bones = rig.Bones.Count;
        _model = BuildModel(hero, bones);
        _clips = rig.Clips.Select(c => BuildClip(rig, c, bones)).ToArray();
    }

    public int Count { get; set; }

    public void Frame()
    {
        int n = Count;
        float d = CrowdLayout.CameraDistance(n);
        // Equal height and depth make the camera look down at 45 degrees; for 256 heroes d is 4 +
        // 16 * 1.2 = 23.2.
        var camera = new Camera3D(new Vector3(0f, d, d), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        for (int i = 0; i < n; i++)
        {
            ModelAnimation clip = _clips[i % _clips.Length];
            // The offset of 7 frames per index keeps heroes on the same clip out of step, and the
            // remainder loops the clip: hero 5 at _frame 10 in a 30-frame clip shows frame 45 % 30
            // = 15.
            Raylib.UpdateModelAnimation(_model, clip, (_frame + 7 * i) % clip.FrameCount);
            (float x, float z) = CrowdLayout.Place(i, n);
            Raylib.DrawModel(_model, new Vector3(x, 0f, z), 1f, new Color(217, 178, 140, 255));
        }
        Raylib.EndMode3D();
        _frame++;
    }

    private static T* Alloc<T>(int count) where T : unmanaged
    {
        // Zeroed memory matters because several fields are left unwritten: the single MeshMaterial
        // entry stays 0 and so selects Materials[0], and the bone names stay empty.
        var p = (T*)NativeMemory.AllocZeroed((nuint)(count * sizeof(T)));
        return p;
    }

    private static Model BuildModel(HeroSource hero, int bones)
    {
        Engine.Vector3[] v = hero.Mesh.vertices, nrm = hero.Mesh.normals;
        int[] tris = hero.Mesh.triangles;
        Engine.BoneWeight[] w = hero.Mesh.boneWeights;
        var mesh = new Mesh { VertexCount = v.Length, TriangleCount = tris.Length / 3 };
        mesh.Vertices = Alloc<float>(v.Length * 3);
        // Vertices and Normals keep the bind pose as the source for skinning, while the Anim
        // copies receive the result of each update.
        mesh.AnimVertices = Alloc<float>(v.Length * 3);
        mesh.Normals = Alloc<float>(v.Length * 3);
        mesh.AnimNormals = Alloc<float>(v.Length * 3);
        mesh.BoneIds = Alloc<byte>(v.Length * 4);
        mesh.BoneWeights = Alloc<float>(v.Length * 4);
        mesh.Indices = Alloc<ushort>(tris.Length);
        mesh.BoneCount = bones;
        mesh.BoneMatrices = Alloc<Matrix4x4>(bones);
        for (int i = 0; i < v.Length; i++)
        {
            mesh.Vertices[3 * i] = mesh.AnimVertices[3 * i] = v[i].x;
            mesh.Vertices[3 * i + 1] = mesh.AnimVertices[3 * i + 1] = v[i].y;
            mesh.Vertices[3 * i + 2] = mesh.AnimVertices[3 * i + 2] = v[i].z;
            // A mesh with fewer normals than vertices gets an upward normal for the rest.
            Engine.Vector3 n = i < nrm.Length ? nrm[i] : Engine.Vector3.up;
            mesh.Normals[3 * i] = mesh.AnimNormals[3 * i] = n.x;
            mesh.Normals[3 * i + 1] = mesh.AnimNormals[3 * i + 1] = n.y;
            mesh.Normals[3 * i + 2] = mesh.AnimNormals[3 * i + 2] = n.z;
            // Bone ids are stored as bytes, so only indices 0 to 255 fit, and boneWeights needs an
            // entry for each vertex because there is no fallback as there is for normals.
            mesh.BoneIds[4 * i] = (byte)w[i].boneIndex0;
            mesh.BoneIds[4 * i + 1] = (byte)w[i].boneIndex1;
            mesh.BoneIds[4 * i + 2] = (byte)w[i].boneIndex2;
            mesh.BoneIds[4 * i + 3] = (byte)w[i].boneIndex3;
            mesh.BoneWeights[4 * i] = w[i].weight0;
            mesh.BoneWeights[4 * i + 1] = w[i].weight1;
            mesh.BoneWeights[4 * i + 2] = w[i].weight2;
            mesh.BoneWeights[4 * i + 3] = w[i].weight3;
        }
        // Indices are 16-bit here, which limits the mesh to 65536 vertices.
        for (int i = 0; i < tris.Length; i++)
            mesh.Indices[i] = (ushort)tris[i];
        // UploadMesh writes the GPU buffer ids into this local struct, so it must run before the
        // struct is copied into model.Meshes[0]. Passing true asks for dynamic buffers, since the
        // vertices are uploaded again for each hero.
        Raylib.UploadMesh(&mesh, true);

        var model = new Model
        {
            Transform = Matrix4x4.Identity,
            MeshCount = 1,
            MaterialCount = 1,
            Meshes = Alloc<Mesh>(1),
            Materials = Alloc<Material>(1),
            MeshMaterial = Alloc<int>(1),
            BoneCount = bones,
            Bones = Alloc<BoneInfo>(bones),
            BindPose = Alloc<Transform>(bones),
        };
        model.Meshes[0] = mesh;
        model.Materials[0] = Raylib.LoadMaterialDefault();
        for (int b = 0; b < bones; b++)
        {
            model.Bones[b].Parent = hero.Rig.Bones[b].Parent;
            // Pivots are already in character space, so the bind pose needs no walk up the
            // parents.
            Engine.Vector3 p = hero.Rig.Bones[b].Pivot;
            model.BindPose[b] = new Transform { Translation = new Vector3(p.x, p.y, p.z), Rotation = Quaternion.Identity, Scale = Vector3.One };
        }
        return model;
    }

    /// <summary>The poses of one clip: for every frame each bone's place in the character, as the baker computes it.</summary>
    private static ModelAnimation BuildClip(CharacterRig rig, RigClip clip, int bones)
    {
        int frames = rig.Frames(clip);
        // FramePoses is allocated as IntPtr because a pointer type cannot be a generic argument.
        var anim = new AnimationLayout { BoneCount = bones, FrameCount = frames, Bones = Alloc<BoneInfo>(bones), FramePoses = (Transform**)Alloc<IntPtr>(frames) };
        for (int b = 0; b < bones; b++)
            anim.Bones[b].Parent = rig.Bones[b].Parent;
        for (int f = 0; f < frames; f++)
        {
            Transform* pose = Alloc<Transform>(bones);
            var rot = new Engine.Quaternion[bones];
            var pos = new Engine.Vector3[bones];
            // A parent must come before its children in rig.Bones: this single pass reads the
            // parent's rot and pos, which would still hold default values otherwise.
            for (int b = 0; b < bones; b++)
            {
                RigBone bone = rig.Bones[b];
                // Frame f is sampled at f / Fps seconds, so frame 15 at 30 fps is 0.5 s.
                Engine.Quaternion local = Engine.Quaternion.Euler(clip.Euler(b, f / (float)clip.Fps));
                if (bone.Parent < 0)
                {
                    rot[b] = local;
                    pos[b] = bone.Pivot;
                }
                else
                {
                    rot[b] = rot[bone.Parent] * local;
                    // The offset between the two pivots is turned by the parent's rotation. With
                    // pivots (0, 1, 0) and (0, 2, 0) and an unmoved parent turned 90 degrees about
                    // z, the child lands at (-1, 1, 0).
                    pos[b] = pos[bone.Parent] + rot[bone.Parent] * (bone.Pivot - rig.Bones[bone.Parent].Pivot);
                }
                pose[b] = new Transform
                {
                    Translation = new Vector3(pos[b].x, pos[b].y, pos[b].z),
                    Rotation = new Quaternion(rot[b].x, rot[b].y, rot[b].z, rot[b].w),
                    Scale = Vector3.One,
                };
            }
            anim.FramePoses[f] = pose;
        }
        return anim.AsAnimation();
    }
}
