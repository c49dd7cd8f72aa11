/*
 * Builds the garage vehicles without driving them and checks that the object tree, the looks and
 * the catalogue's figures fit together. VehicleModels.Build supplies the objects, VehicleCatalog
 * the paint, garage bars and tunings. Tests that build a vehicle first make a VehicleGround, only
 * to reset the static state and start a headless host; no ground is laid and no time passes.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Tests;

public sealed class VehicleModelTests
{
    public static TheoryData<int> Vehicles => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Each_vehicle_has_its_drawn_parts_lights_and_attachment_points(int index)
    {
        _ = new VehicleGround();
        var car = VehicleModels.Build(index);
        var t = car.transform;
        Assert.Equal("Player", car.tag);
        Assert.NotNull(car.GetComponent<VehicleController>());
        Assert.True(t.Find(VehicleModels.BodyName)!.GetComponent<MeshRenderer>()!.mesh!.vertexCount > 0);
        Assert.True(t.Find(VehicleModels.GlassName)!.GetComponent<MeshRenderer>()!.material.transparent);

        // Both light groups start switched off, so the searches below need includeInactive to see
        // what is in them.
        var brake = t.Find(VehicleModels.BrakeLightsName)!.gameObject;
        var head = t.Find(VehicleModels.HeadLightsName)!.gameObject;
        Assert.False(brake.activeSelf);
        Assert.False(head.activeSelf);
        Assert.NotEmpty(brake.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        var spots = head.GetComponentsInChildren<Light>(includeInactive: true);
        Assert.Equal(2, spots.Length);
        Assert.All(spots, l => Assert.Equal(LightType.Spot, l.type));

        var lights = car.GetComponent<VehicleLights>()!;
        Assert.Same(brake, lights.brakeLights);
        lights.SetHeadLights(true);
        Assert.True(head.activeSelf);

        for (var i = 0; i < 4; i++)
        {
            // The controller must move the very transform that is drawn, not a copy. The rim point
            // has to hang directly under it, so that whatever is attached there turns with the
            // wheel.
            var wheel = t.Find(VehicleModels.WheelName(i))!;
            Assert.Same(wheel, car.GetComponent<VehicleController>()!.wheels[i].visual);
            Assert.Same(wheel, VehicleModels.FindDeep(t, VehicleModels.RimPoint(i))!.parent);
        }
        foreach (var point in new[] { VehicleModels.MirrorPoint, VehicleModels.FlagPoint, VehicleModels.HornPoint })
            Assert.NotNull(t.Find(point));
    }

    [Fact]
    public void The_five_differ_in_size_shape_and_colour()
    {
        _ = new VehicleGround();
        var looks = new List<(Vector3 size, Color paint, int vertices)>();
        for (var i = 0; i < VehicleCatalog.Count; i++)
        {
            // Set 20 m apart so that the vehicles do not overlap.
            var car = VehicleModels.Build(i, new Vector3(i * 20f, 0f, 0f));
            var body = car.transform.Find(VehicleModels.BodyName)!.GetComponent<MeshRenderer>()!;
            looks.Add((body.mesh!.bounds.size, VehicleCatalog.Get(i).paint, body.mesh.vertexCount));
        }
        // b starts after a, so each pair is compared once: ten pairs for five vehicles.
        for (var a = 0; a < looks.Count; a++)
            for (var b = a + 1; b < looks.Count; b++)
            {
                // The length of the difference over all three axes: 0.15 m longer and 0.15 m
                // higher gives 0.21 and passes.
                Assert.True((looks[a].size - looks[b].size).Length() > 0.2f, $"vehicles {a} and {b} are the same size");
                Assert.NotEqual(looks[a].paint, looks[b].paint);
            }
        // The heavy truck is the biggest, the hatchback the smallest.
        Assert.Equal(3, looks.Select((l, i) => (l.size.X * l.size.Y * l.size.Z, i)).Max().i);
        // Tuples compare by their first item, so Min returns the smallest length along Z together
        // with its index. The heavy truck is judged by volume, the hatchback by length alone.
        Assert.Equal(0, looks.Select((l, i) => (l.size.Z, i)).Min().i);
    }

    [Fact]
    public void Tunings_agree_with_the_garage_bars()
    {
        var all = Enumerable.Range(0, VehicleCatalog.Count).Select(i => (spec: VehicleCatalog.Get(i), tuning: VehicleCatalog.Tuning(i))).ToList();
        Assert.All(all, v =>
        {
            // The bars are fractions of a full bar, so 0 and 1 are the ends of the range.
            foreach (var bar in new[] { v.spec.speed, v.spec.grib, v.spec.suspension, v.spec.durable }) Assert.InRange(bar, 0f, 1f);
            Assert.InRange(v.tuning.mass, 1200f, 3000f);
        });
        Assert.Equal(VehicleCatalog.Count, all.Select(v => v.spec.name).Distinct().Count());
        // Each pair comes up in both orders, so testing only for greater covers both directions.
        // Speed bars of 0.6 and 0.4 demand a higher top speed and acceleration from the first;
        // equal bars demand nothing.
        foreach (var a in all)
            foreach (var b in all)
            {
                if (a.spec.speed > b.spec.speed)
                {
                    Assert.True(a.tuning.topSpeed > b.tuning.topSpeed);
                    Assert.True(a.tuning.acceleration > b.tuning.acceleration);
                }
                if (a.spec.grib > b.spec.grib) Assert.True(a.tuning.grip > b.tuning.grip);
                if (a.spec.suspension > b.spec.suspension) Assert.True(a.tuning.suspensionTravel > b.tuning.suspensionTravel);
            }
        // Compares item by item, so the shared arrays must have the catalogue's length and order
        // as well as its values.
        Assert.Equal(all.Select(v => v.spec.speed), VehicleCatalog.speeds);
        Assert.Equal(all.Select(v => v.spec.grib), VehicleCatalog.gribs);
    }
}
