/*
 * Connects the cameras to the active vehicle once a level is running. Start begins the training
 * level itself if no car is active yet. LateUpdate then looks for an active car each frame and, on
 * finding the first one, sets up the chase and dashboard cameras and stops looking.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Scenes;

public static partial class GameplayScene
{
    /// <summary>
    /// After the level start has switched on a vehicle: the chase camera follows it at a distance
    /// fitted to its size. A training level, which the level start leaves to the
    /// scene, is switched on here with the vehicle at its start pose.
    /// </summary>
    public sealed class LevelStarter : Behaviour
    {
        public GuiManager? gui;
        public ChaseCamera? chase;
        public LevelInfo? level;
        public LevelInfo? trainingLevel;
        /// <summary>
        /// Set once a car is found, so a later change of vehicle does not retarget the cameras.
        /// </summary>
        private bool done;

        public override void Start()
        {
            // An active car means a level start has already chosen one, and training must not
            // replace it.
            if (trainingLevel is not null && gui is not null && !gui.playerCars.Any(c => c is { activeSelf: true }))
                StartTraining(gui, trainingLevel);
        }

        public override void LateUpdate()
        {
            if (done || gui is null) return;
            var car = gui.playerCars.FirstOrDefault(c => c is { activeSelf: true });
            if (car is null) return;
            done = true;
            if (chase is not null)
            {
                chase.target = car.transform;
                chase.targetScale = ChaseFit.Scale(car);
                (chase.targetLength, chase.targetHeight, chase.targetRoofFront) = ChaseFit.Measure(car);
                // Comes last, since the snap should use the new target and measurements.
                chase.Snap();
            }
            if (GameObject.FindObjectOfType<DashboardCamera>(includeInactive: true) is { } dash)
                dash.mount = VehicleModels.FindDeep(car.transform, VehicleModels.DriverEyePoint) ?? car.transform;
        }

        private static void StartTraining(GuiManager gui, LevelInfo lesson)
        {
            // Keeps a saved choice within the array: 9 with five cars becomes 4. At least one car
            // entry is required.
            var index = Math.Clamp(SaveStore.GetInt(Foundation.SaveKeys.SelectedPlayer), 0, gui.playerCars.Length - 1);
            gui.currentPlayer = index;
            var car = gui.playerCars[index];
            if (car is null) return;
            lesson.gameObject.SetActive(true);
            gui.loadedLevel = lesson.gameObject;
            // The pose is applied while the car is still off, so it becomes active already in
            // place.
            if (lesson.startPose is { } pose)
            {
                car.transform.position = pose.position;
                car.transform.eulerAngles = pose.eulerAngles;
                gui.startPosition = pose.gameObject;
            }
            car.SetActive(true);
            gui.player = car.GetComponent<Rigidbody>();
        }
    }
}
