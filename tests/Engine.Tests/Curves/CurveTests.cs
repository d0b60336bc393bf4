using System.Text.Json;

namespace Engine.Tests.Curves;

public sealed class CurveTests
{
    private static Curve Build(string keys)
    {
        // "t:v:L|S" entries separated by spaces.
        var list = new List<CurveKey>();
        foreach (var part in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = part.Split(':');
            list.Add(new CurveKey(float.Parse(f[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture), f.Length > 2 && f[2] == "S" ? CurveTangent.Smooth : CurveTangent.Linear));
        }
        return new Curve(list.ToArray());
    }

    [Theory]
    // Linear segments, clamped outside the keys.
    [InlineData("0:0 1:10", -1f, 0f)]
    [InlineData("0:0 1:10", 0f, 0f)]
    [InlineData("0:0 1:10", 0.25f, 2.5f)]
    [InlineData("0:0 1:10", 1f, 10f)]
    [InlineData("0:0 1:10", 5f, 10f)]
    [InlineData("0:0 1:10 3:0", 2f, 5f)]
    [InlineData("3:0 0:0 1:10", 2f, 5f)] // keys given out of order are sorted
    // Smooth ends are flat: an ease in and out.
    [InlineData("0:0:S 1:1:S", 0.5f, 0.5f)]
    [InlineData("0:0:S 1:1:S", 0.25f, 0.15625f)]
    // A smooth middle key takes the slope between its neighbours (flat at a peak).
    [InlineData("0:0 1:1:S 2:0", 0.5f, 0.625f)]
    [InlineData("0:0 1:1:S 2:2", 0.5f, 0.5f)] // on a straight line a smooth key stays on it
    // Keys at the same time make a jump to the later key's value.
    [InlineData("0:0 1:0 1:5 2:5", 0.999f, 0f)]
    [InlineData("0:0 1:0 1:5 2:5", 1f, 5f)]
    [InlineData("0:0 1:0 1:5 2:5", 1.5f, 5f)]
    [InlineData("", 3f, 0f)]
    [InlineData("2:7", -5f, 7f)]
    [InlineData("2:7", 9f, 7f)]
    [InlineData("0:1 1:2", float.NaN, 1f)]
    public void EvaluatesKeysWithTheirTangents(string keys, float time, float expected)
    {
        Assert.Equal(expected, Build(keys).Evaluate(time), 4);
    }

    [Fact]
    public void RejectsKeysThatAreNotFiniteNumbers()
    {
        Assert.Throws<ArgumentException>(() => new Curve(new CurveKey(0f, float.NaN)));
        Assert.Throws<ArgumentException>(() => new Curve(new CurveKey(float.PositiveInfinity, 1f)));
    }

    private sealed class CurveHolder
    {
        public Curve Gene = new();
    }

    [Fact]
    public void LoadsFromDataAssetJson()
    {
        const string json = """{ "Gene": { "Keys": [ { "Time": 1, "Value": 4 }, { "Time": 0, "Value": 2, "Tangent": 0 } ] } }""";
        var holder = JsonSerializer.Deserialize<CurveHolder>(json, Resources.JsonOptions)!;
        Assert.Equal(0f, holder.Gene.Keys[0].Time);
        Assert.Equal(3f, holder.Gene.Evaluate(0.5f), 4);
    }
}
