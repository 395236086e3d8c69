using CamberCity.Platform.Services;
using CamberCity.Platform.Storage;
using CamberCity.Testing;

namespace CamberCity.Game.Tests;

/// <summary>The shared headless game with nothing installed: the game's tests build their own small scenes on it.</summary>
internal sealed class GameFixture(KeyValueStore? store = null, ServiceSettings? services = null) : HeadlessGame(store, services: services);
