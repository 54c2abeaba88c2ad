using System.Numerics;

namespace MeshGen;

/// <summary>
/// The shaping tools' models. Every tool points its nozzle along +x with the tip at the origin and its
/// body behind it (towards −x): the game turns the model so that +x points down at the jelly.
/// The silicone gun is three files: the frame, and the cartridge and plunger that slide with its ammo.
/// </summary>
public static class ToolMeshes
{
    private static readonly Vector3 Blue = new(0.32f, 0.56f, 0.95f);
    private static readonly Vector3 DeepBlue = new(0.2f, 0.32f, 0.72f);
    private static readonly Vector3 Steel = new(0.8f, 0.82f, 0.87f);
    private static readonly Vector3 Cream = new(0.99f, 0.96f, 0.9f);
    private static readonly Vector3 Coral = new(1f, 0.48f, 0.5f);
    private static readonly Vector3 Mint = new(0.45f, 0.86f, 0.72f);
    private static readonly Vector3 Wood = new(0.88f, 0.66f, 0.44f);
    private static readonly Vector3 Pink = new(1f, 0.6f, 0.72f);
    private static readonly Vector3 Lilac = new(0.72f, 0.6f, 0.98f);
    private static readonly Vector3 Sun = new(1f, 0.82f, 0.36f);

    /// <summary>The gun's cartridge length at full ammo (its front end sits at x = −0.2).</summary>
    public const float CartridgeLength = 0.44f;

    public static IEnumerable<(string name, PartMesh mesh)> All()
    {
        yield return ("tool_silicone_gun", GunFrame());
        yield return ("tool_silicone_gun_cartridge", GunCartridge());
        yield return ("tool_silicone_gun_plunger", GunPlunger());
        yield return ("tool_round_press", RoundPress());
        yield return ("tool_roller", Roller());
    }

    /// <summary>Nozzle, the open cradle that holds the cartridge, the back plate, the grip and the trigger (both towards +y).</summary>
    private static PartMesh GunFrame()
    {
        var m = new PartMesh();
        m.Tube(new Vector3(0f, 0, 0), new Vector3(-0.2f, 0, 0), 0.018f, 0.05f, Cream);          // nozzle
        m.Tube(new Vector3(-0.19f, 0, 0), new Vector3(-0.22f, 0, 0), 0.13f, 0.13f, Blue);        // front cup
        foreach (float z in new[] { -0.115f, 0.115f })
            m.Box(new Vector3(-0.45f, 0.07f, z), new Vector3(0.5f, 0.035f, 0.03f), Blue);        // cradle rails
        m.Box(new Vector3(-0.45f, 0.125f, 0f), new Vector3(0.5f, 0.03f, 0.2f), Blue);            // cradle floor
        m.Tube(new Vector3(-0.69f, 0, 0), new Vector3(-0.72f, 0, 0), 0.13f, 0.13f, Blue);        // back plate
        m.Box(new Vector3(-0.76f, 0.22f, 0f), new Vector3(0.09f, 0.3f, 0.08f), DeepBlue);        // grip
        m.Box(new Vector3(-0.66f, 0.2f, 0f), new Vector3(0.04f, 0.22f, 0.05f), Steel);           // trigger
        m.Sphere(new Vector3(-0.76f, 0.38f, 0f), new Vector3(0.055f, 0.035f, 0.05f), DeepBlue);  // grip end
        return m;
    }

    /// <summary>The silicone cartridge: its front end at the origin, running back CartridgeLength along −x.</summary>
    private static PartMesh GunCartridge()
    {
        var m = new PartMesh();
        m.Tube(Vector3.Zero, new Vector3(-CartridgeLength, 0, 0), 0.1f, 0.1f, Cream);
        m.Tube(new Vector3(-0.03f, 0, 0), new Vector3(-0.09f, 0, 0), 0.104f, 0.104f, Coral);    // label band
        m.Tube(new Vector3(-0.3f, 0, 0), new Vector3(-0.36f, 0, 0), 0.104f, 0.104f, Coral);
        return m;
    }

    /// <summary>The plunger: a disc at the origin, the rod running back through the frame, a pull ring at its end.</summary>
    private static PartMesh GunPlunger()
    {
        var m = new PartMesh();
        m.Tube(new Vector3(0.02f, 0, 0), new Vector3(-0.03f, 0, 0), 0.09f, 0.09f, Steel);
        m.Tube(new Vector3(-0.03f, 0, 0), new Vector3(-0.62f, 0, 0), 0.014f, 0.014f, Steel);
        m.Torus(new Vector3(-0.68f, 0, 0), Vector3.UnitZ, 0.055f, 0.014f, Steel);
        return m;
    }

    /// <summary>A round stamp: a soft mint pad (the face is the tip), a wooden neck and a pink knob.</summary>
    private static PartMesh RoundPress()
    {
        var m = new PartMesh();
        m.Tube(new Vector3(0f, 0, 0), new Vector3(-0.05f, 0, 0), 0.3f, 0.3f, Mint, segments: 40);
        m.Tube(new Vector3(-0.05f, 0, 0), new Vector3(-0.1f, 0, 0), 0.3f, 0.2f, Mint, segments: 40);
        m.Tube(new Vector3(-0.1f, 0, 0), new Vector3(-0.46f, 0, 0), 0.055f, 0.045f, Wood);
        m.Torus(new Vector3(-0.2f, 0, 0), Vector3.UnitX, 0.055f, 0.014f, Sun);
        m.Sphere(new Vector3(-0.54f, 0, 0), new Vector3(0.1f, 0.1f, 0.1f), Pink);
        return m;
    }

    /// <summary>A dough roller: the drum across y touching the tip (it lies across the screen when held), a lilac fork, and a handle.</summary>
    private static PartMesh Roller()
    {
        var m = new PartMesh();
        m.Tube(new Vector3(-0.12f, -0.3f, 0), new Vector3(-0.12f, 0.3f, 0), 0.12f, 0.12f, Sun, segments: 36);
        m.Tube(new Vector3(-0.12f, -0.34f, 0), new Vector3(-0.12f, 0.34f, 0), 0.018f, 0.018f, Steel);
        foreach (float y in new[] { -0.34f, 0.34f })
            m.Box(new Vector3(-0.2f, y, 0), new Vector3(0.18f, 0.03f, 0.035f), Lilac);
        m.Box(new Vector3(-0.3f, 0, 0f), new Vector3(0.035f, 0.71f, 0.035f), Lilac);
        m.Tube(new Vector3(-0.3f, 0, 0), new Vector3(-0.44f, 0, 0), 0.022f, 0.022f, Lilac);
        m.Tube(new Vector3(-0.44f, 0, 0), new Vector3(-0.68f, 0, 0), 0.05f, 0.045f, Pink);
        m.Sphere(new Vector3(-0.69f, 0, 0), new Vector3(0.035f, 0.05f, 0.05f), Pink);
        return m;
    }
}
