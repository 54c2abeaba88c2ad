/// <summary>The kinds of mechanic a level runs through.</summary>
public enum GameMechanics
{
    MESH_MANIPULATION = 0,
    PAINT_DROPPING = 1,
    PAINT_POPPING = 2,
    TAP_TAP = 3,
    /// <summary>The bonus painting with the dye injector (every third level), a stage of its own.</summary>
    PAINTING = 4,
}
