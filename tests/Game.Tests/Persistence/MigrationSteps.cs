using Engine.Storage;

namespace Game.Tests.Persistence;

/// <summary>
/// Test steps: each appends its digit to the stored money (money * 10 + digit), so the final number spells
/// the steps that ran, in the order they ran.
/// </summary>
public abstract class AppendDigitStep : BaseMigration
{
    protected abstract int Digit { get; }

    public override string migration(string json, string fileName)
    {
        var data = new DataSO();
        DataAssetJson.Apply(json, data);
        data.money = data.money * 10 + Digit;
        return DataAssetJson.ToJson(data);
    }
}

public sealed class V121 : AppendDigitStep
{
    protected override int Digit => 1;
}

public sealed class V122 : AppendDigitStep
{
    protected override int Digit => 2;
}

public sealed class V123 : AppendDigitStep
{
    protected override int Digit => 3;
}

public sealed class V121b : AppendDigitStep
{
    protected override int Digit => 9;
}

public sealed class V124 : BaseMigration
{
    public override string migration(string json, string fileName) => throw new FormatException("step V124 cannot read " + fileName);
}
