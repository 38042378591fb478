/*
 * Drives an animator through its hashed parameters and checks the effect on a small model/body/arm
 * hierarchy. Poses change only when the runtime runs a frame, while parameters can be read back at
 * once. The rest pose is taken on enabling and put back on disabling, so the parts must be
 * assigned before the animator is enabled.
 */
using System.Numerics;
using Tolvane.Engine.Animation;

namespace Tolvane.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    [Fact]
    public void Speed_BobsTheBody_AttackSwingsTheArm_DisablingRestoresTheRestPose()
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("animator");
        var model = new SceneObject("model", scene);
        var body = new SceneObject("body", model.Transform);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var arm = new SceneObject("arm", body.Transform);
        Animator animator = model.AddComponent<Animator>();
        animator.Body = body.Transform;
        animator.SwingArm = arm.Transform;
        animator.Enabled = false;
        animator.Enabled = true; // takes the rest pose with the parts set

        runtime.RunFrame(0.1f);
        Assert.Equal(new Vector3(0, 1, 0), body.Transform.LocalPosition); // standing still: no bob

        animator.SetFloat(Animator.SpeedHash, 1f);
        float highest = 0f;
        for (int i = 0; i < 10; i++)
        {
            runtime.RunFrame(1f / 30f);
            // The peak over ten frames is kept, because a single frame might catch the body near
            // its rest height. The 1 subtracted is that rest height.
            highest = Math.Max(highest, body.Transform.LocalPosition.Y - 1f);
        }

        Assert.InRange(highest, 0.05f, animator.BobHeight + 1e-4f);

        animator.SetBool(Animator.AttackHash, true);
        runtime.RunFrame(0.1f);
        // For unit quaternions this is the cosine of half the angle between them, not the angle
        // itself: 1 means no turn, and 0.99 is a turn of about 16 degrees.
        float angle = Quaternion.Dot(arm.Transform.LocalRotation, Quaternion.Identity);
        Assert.True(angle < 0.99f, "the arm swings while attacking");

        animator.Enabled = false;
        // No frame runs after disabling, so the pose must be restored by the disabling itself.
        Assert.Equal(new Vector3(0, 1, 0), body.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, arm.Transform.LocalRotation);
    }

    [Fact]
    public void Parameters_KeepTheirKind_AndTriggersStayUntilReset()
    {
        var runtime = new EngineRuntime();
        Animator animator = new SceneObject("a", runtime.Scenes.CreateScene("p")).AddComponent<Animator>();
        int level = AnimatorParameter.Hash("Level");

        animator.SetInteger(level, 3);
        animator.SetTrigger(Animator.AttackHash);

        Assert.Equal(3, animator.GetInteger(level));
        Assert.Equal(AnimatorParameter.Hash("Level"), level);
        Assert.NotEqual(Animator.SpeedHash, Animator.AttackHash);
        Assert.True(animator.GetBool(Animator.AttackHash));
        animator.ResetTrigger(Animator.AttackHash);
        Assert.False(animator.GetBool(Animator.AttackHash));
        // A parameter that was never set reads as zero instead of throwing.
        Assert.Equal(0f, animator.GetFloat(AnimatorParameter.Hash("Unknown")));
    }
}
