/*
 * Proves that Engine.Step saves changed keys itself. A component changes a key in its update, and
 * a second store opened on the same file must read the last value while the first is still open.
 */
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Storage;

namespace CamberCity.Platform.Tests.Objects;

public class EngineSaveTests
{
    private sealed class Writer : Component
    {
        public int Frames;
        /// <summary>
        /// Incremented before it is stored, so three frames leave 3 under the key.
        /// </summary>
        protected override void Update() => Store.SetInt("frames", ++Frames);
    }

    [Fact]
    public void Keys_changed_in_a_frame_are_on_disk_when_the_frame_ends()
    {
        var dir = Directory.CreateTempSubdirectory("camber-engine-save");
        try
        {
            var path = Path.Combine(dir.FullName, "save.db");
            var log = new Log(console: false);
            using var store = KeyValueStore.Open(path, log);
            var engine = new Engine(store, log);
            engine.CreateObject("w").AddComponent<Writer>();
            for (int i = 0; i < 3; i++) engine.Step(1f / 60f);
            // Nothing may be pending after a step, since the test makes no save call.
            Assert.False(store.HasChanges);

            // A second reader sees every finished frame without any explicit save.
            using var reader = KeyValueStore.Open(path, new Log(console: false));
            Assert.Equal(3, reader.GetInt("frames"));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
