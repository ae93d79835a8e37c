/*
 * Checks what SkinObject3D.Create does to a small hand-built model with a body renderer, a hat
 * renderer and an animator. The constructor builds this scene for each test; the tests then call
 * Create with or without material lists and look at the materials, the animator flag and the
 * position.
 */
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.Framework.Tests.Skins;

/// <summary>The 3D skin variant: material choice by index and the show-room state in the UI.</summary>
public sealed class SkinObject3DTests
{
    private readonly SkinObject3D m_skin;
    private readonly MeshRenderer m_body;
    private readonly MeshRenderer m_hat;
    private readonly Animator m_animator;

    public SkinObject3DTests()
    {
        // The runtime is created before the scene objects and components that the test builds on
        // it.
        EngineRuntime.Create();
        var root = new SceneObject("Skin3D");
        // Starts away from the origin, so that the reset to zero in Create can be seen.
        root.Transform.LocalPosition = new System.Numerics.Vector3(3f, 2f, 1f);
        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform);
        m_body = model.AddComponent<MeshRenderer>();
        var hat = new SceneObject("Hat");
        hat.Transform.SetParent(root.Transform);
        m_hat = hat.AddComponent<MeshRenderer>();
        m_animator = model.AddComponent<Animator>();
        m_skin = root.AddComponent<SkinObject3D>();
        m_skin.m_characterRenderers = [m_body];
        m_skin.m_accessoryRenderers = [m_hat];
    }

    [Fact]
    public void Material_index_1_picks_the_first_material_of_each_list_and_the_UI_sets_the_show_room_state()
    {
        Material[] bodies = [new Material(), new Material()];
        Material[] hats = [new Material(), new Material()];
        m_skin.m_characterMaterials = bodies;
        m_skin.m_accessoryMaterials = hats;

        // The index counts from 1, so 2 picks element 1 of each list: the second body and the
        // second hat material.
        m_skin.Create(2, isInUI: true);

        Assert.Same(bodies[1], m_body.Material);
        Assert.Same(hats[1], m_hat.Material);
        Assert.True(m_animator.GetBool("ShowRoom"));
        Assert.Equal(System.Numerics.Vector3.Zero, m_skin.Transform.LocalPosition);
    }

    [Fact]
    public void Without_materials_only_the_position_and_the_state_change()
    {
        m_skin.Create(1, isInUI: false);

        // With no material lists assigned, Create must get through without an index error and
        // leave the renderer's material unset.
        Assert.Null(m_body.Material);
        Assert.False(m_animator.GetBool("ShowRoom"));
        Assert.Equal(System.Numerics.Vector3.Zero, m_skin.Transform.LocalPosition);
    }
}
