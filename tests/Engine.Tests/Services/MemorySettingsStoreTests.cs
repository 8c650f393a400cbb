/*
 * Checks that an in-memory settings store holds one kind of value per key, by running a named
 * sequence of writes and then asking for the key in all three ways.
 */
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Tests.Services;

public sealed class MemorySettingsStoreTests
{
    // Each key holds one kind of value: the latest write decides which, a delete clears both.
    [Theory]
    [InlineData("int then text", "five", 0, true)]
    [InlineData("text then int", "", 5, true)]
    [InlineData("int then delete", "", 0, false)]
    public void A_key_keeps_only_its_latest_kind_of_value(string steps, string expectedText, int expectedInt, bool expectedHas)
    {
        var store = new MemorySettingsStore();
        switch (steps)
        {
            case "int then text": store.SetInt("k", 5); store.SetString("k", "five"); break;
            case "text then int": store.SetString("k", "five"); store.SetInt("k", 5); break;
            case "int then delete": store.SetInt("k", 5); store.DeleteKey("k"); break;
        }

        // The getters give an empty text or 0 for a kind that is not held, so after "int then
        // text" the 0 shows that the 5 was dropped. After a delete both read as defaults, and
        // HasKey confirms that the key is gone.
        Assert.Equal(expectedText, store.GetString("k"));
        Assert.Equal(expectedInt, store.GetInt("k"));
        Assert.Equal(expectedHas, store.HasKey("k"));
    }
}
