using System.Numerics;
using CamberCity.Game.Missions;
using CamberCity.Platform.Physics;

namespace CamberCity.Content.Tests.Missions;

/// <summary>Driving into a mission zone, once the zones' rewards have been seen, makes no garbage on the frame loop.</summary>
public class ZoneEntryAllocationTests
{
    [Fact]
    public void Driving_into_zone_after_zone_raises_the_start_panel_without_allocating()
    {
        using var city = new MissionCity();
        var zones = city.Zones().Where(z => z.GameObject.ActiveInHierarchy).ToList();
        var panel = city.Engine.FindObjectOfType<MissionZoneUIListener>()!._startMissionPanel!;
        var body = city.Car.GetComponent<Rigidbody>()!;

        // Drives north through a zone a metre a step; the bytes of the step that put the start panel up.
        long Visit(MissionZone zone)
        {
            var at = zone.Transform.Position + new Vector3(0, 0.6f, 0);
            body.Teleport(at - new Vector3(0, 0, 12f), Quaternion.Identity);
            city.Frames(3);
            Assert.False(panel.ActiveSelf, $"the start panel is up before the car reaches '{zone._missionName}'");
            for (int i = 0; i <= 12; i++)
            {
                body.Teleport(at - new Vector3(0, 0, 12f - i), Quaternion.Identity);
                long before = GC.GetAllocatedBytesForCurrentThread();
                city.Engine.Step(0.02f);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (panel.ActiveSelf) return bytes;
            }
            throw new Xunit.Sdk.XunitException($"driving into '{zone._missionName}' put no start panel up");
        }

        // Every zone once, so each code path has run (and each best-time key is made); then a second round is free.
        foreach (var zone in zones) Visit(zone);
        foreach (var zone in zones.Take(12))
            Assert.True(Visit(zone) == 0, $"entering '{zone._missionName}' again allocated");
    }
}
