/// <summary>Which field of the dye simulation its output material shows.</summary>
public enum NavierStokeOutputLayers
{
    density = 0,
    velocity = 1,
    divergence = 2,
    curl = 3,
    pressure = 4,
}
