/*
 * Checks that the device identifier is created once, kept in KeyValueStore.Default and read back
 * after the store is reopened. The default store is swapped three times and restored at the end.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class DeviceInfoTests
{
    [Fact]
    public void IdentifierIsMadeOnceAndTheSameOnEveryLaterStart()
    {
        using var folder = new TempFolder();
        string path = folder.File(KeyValueStore.FileName);
        var before = KeyValueStore.Default;
        try
        {
            string first;
            using (var store = KeyValueStore.Open(path))
            {
                KeyValueStore.Default = store;
                first = DeviceInfo.DeviceUniqueIdentifier;
                Assert.Matches("^[0-9a-f]{32}$", first);
                Assert.Equal(first, DeviceInfo.DeviceUniqueIdentifier);
            }
            using (var reopened = KeyValueStore.Open(path))
            {
                KeyValueStore.Default = reopened;
                Assert.Equal(first, DeviceInfo.DeviceUniqueIdentifier);
            }
            // An empty store gives a different identifier, so the value comes from the store and
            // not from the machine.
            using var elsewhere = KeyValueStore.InMemory();
            KeyValueStore.Default = elsewhere;
            Assert.NotEqual(first, DeviceInfo.DeviceUniqueIdentifier);
        }
        finally { KeyValueStore.Default = before; }
    }
}
