/*
 * Exercises a map keyed by an enum, whose entries come back in enum order however they were
 * written and which refuses keys beyond the enum. One test takes a single map through writing,
 * lookup, removal and clearing, so its later assertions rest on the earlier steps; the other tries
 * a negative and a too large key.
 */
namespace Plankora.Tests.Spine;

public sealed class EnumMapTests
{
    [Fact]
    public void Behaves_as_a_dictionary_keyed_by_the_enum_and_goes_in_key_order()
    {
        var map = new EnumMap<PopupName, string>();
        map[PopupName.UILevelResult] = "last";
        map.Add(PopupName.UIHome, "first");
        map[PopupName.PopupRate] = "middle";
        // A second write through the indexer replaces the value, so four writes leave a count of
        // 3; Add on a present key throws instead.
        map[PopupName.PopupRate] = "middle again";

        Assert.Equal(3, map.Count);
        Assert.Equal([PopupName.UIHome, PopupName.PopupRate, PopupName.UILevelResult], map.Keys);
        var values = new List<string>();
        foreach (var v in map.Values) values.Add(v);
        Assert.Equal(["first", "middle again", "last"], values);

        Assert.Throws<ArgumentException>(() => map.Add(PopupName.UIHome, "twice"));
        Assert.Equal("first", map[PopupName.UIHome]);
        Assert.Throws<KeyNotFoundException>(() => map[PopupName.UIRank]);
        Assert.False(map.TryGetValue(PopupName.UIRank, out _));
        Assert.Null(map.GetValueOrDefault(PopupName.UIRank));

        Assert.True(map.Remove(PopupName.PopupRate, out var removed));
        Assert.Equal("middle again", removed);
        Assert.False(map.Remove(PopupName.PopupRate));
        Assert.False(map.ContainsKey(PopupName.PopupRate));
        Assert.Equal([PopupName.UIHome, PopupName.UILevelResult], map.Keys);

        map.Clear();
        Assert.Empty(map.Keys);
        Assert.False(map.ContainsKey(PopupName.UIHome));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(14)]
    public void A_value_outside_the_enum_is_refused_not_stored_out_of_place(int raw)
    {
        var map = new EnumMap<PopupName, int>();
        Assert.Throws<ArgumentOutOfRangeException>(() => map[(PopupName)raw] = 1);
        // A cast accepts any int, so the map has to check the range itself, and even a lookup
        // throws instead of answering false.
        Assert.Throws<ArgumentOutOfRangeException>(() => map.ContainsKey((PopupName)raw));
        Assert.Empty(map.Keys);
    }
}
