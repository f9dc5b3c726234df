/*
 * Boots the game and checks that each quality preset reaches the stage camera and the renderer,
 * then reloads the stage on Low to see that the new camera takes over that preset. The features
 * are read through the runtime's main camera, which the reload replaces.
 */
using Engine.Rendering;
using Game.Tests.Boot;
using Ravnix.Perfomance;
using Ravnix.StateMachine;

namespace Game.Tests.Performance;

public class StageQualityTests
{
    [Fact]
    public void The_presets_reach_the_stage_camera_and_the_renderer_and_a_reloaded_stage_keeps_the_one_in_force()
    {
        using var run = new GameRun().Boot();
        var quality = run.Application!.Resolve<AdaptivePerformanceController>();
        var world = RenderWorld.Of(run.Runtime);
        // A local function, so the main camera is looked up afresh at each call.
        CameraRenderFeatures Features() => world.FeaturesFor(Camera.MainOf(run.Runtime)!);

        // A fresh record keeps quality level 2, so start-up ends on High whatever graphics level it names.
        Assert.Same(quality.highQualityPreset, quality.CurrentPreset);
        Assert.Single(quality.CameraDepths);
        Assert.Equal(new CameraRenderFeatures(DepthPass: true, Shadows: true, SoftShadows: true, Fog: true, Effects: true), Features());

        quality.SetMediumSettings();
        Assert.Equal(new CameraRenderFeatures(DepthPass: false, Shadows: true, SoftShadows: false, Fog: false, Effects: false), Features());
        quality.SetLowSettings();
        // The default value has all five features off.
        Assert.Equal(default, Features());
        Assert.Equal(0.7f, world.Quality.RenderScale);

        var firstCamera = Camera.MainOf(run.Runtime);
        run.Application.Resolve<GameProgressController>().ToCurrentStage();
        Assert.True(run.Host.StepUntil(() => run.ApplicationStates.CurrentState is GameApplicationState && run.Stage is not null, 600));
        Assert.NotSame(firstCamera, Camera.MainOf(run.Runtime));
        // Still one entry: the old camera has left the list and the new one has joined it.
        Assert.Single(quality.CameraDepths);
        // No preset was set since the reload, so the new camera got Low on registering.
        Assert.Equal(DepthTextureMode.None, Camera.MainOf(run.Runtime)!.DepthTextureMode);
        quality.SetHighSettings();
        Assert.Equal(DepthTextureMode.Depth, Camera.MainOf(run.Runtime)!.DepthTextureMode);
    }
}
