/*
 * Drives one soldier through chained sequences. SpawnNPC waits for the navmesh, then starts
 * StandWatch or Patrol, or AttackTarget directly when the soldier hunts the player. The guard and
 * patrol loops call LookAround each pass, which runs CanSeeTarget and then the registry search;
 * when it returns true they wait on AttackTarget, which closes in, turns through RotateTowards and
 * waits on Shoot. The sequences share their state through the fields, chiefly target, timeout,
 * attackTime, attackFinished and speedAmt. speedAmt must be set before TravelToPoint, which passes
 * it on to the agent and the animation.
 */
using System.Collections;
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Enemies;

/// <summary>
/// A soldier's mind: it stands guard or patrols, looks and listens for a target, chases it, turns toward it and
/// shoots in bursts, searches where it was last seen and goes back to its post. Friendly soldiers can be told to
/// follow, stay or move. Everything runs in timed sequences that wait between passes.
/// </summary>
public sealed class AI : Behaviour
{
    public const string NoNavmeshMessage = "<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.";

    /// <summary>Animator parameter values of "AnimState".</summary>
    public const int AnimIdle = 0, AnimWalk = 1, AnimRun = 2, AnimAttack = 3;

    /// <summary>
    /// OnEnabled starts SpawnNPC only while this is false; whoever sets it must start that
    /// sequence, or no guard, patrol or fight loop runs.
    /// </summary>
    public bool spawned;
    public GameObject? playerObj;
    public Transform? playerTransform;
    public GameObject? NPCMgrObj;
    public GameObject? weaponObj;

    /// <summary>The player's walker, vitals and weapon, read through one component.</summary>
    public IPlayerTarget? FPSWalker;

    public NPCAttack? NPCAttackComponent;
    public CharacterDamage? TargetCharacterDamageComponent;
    public CharacterDamage? CharacterDamageComponent;
    public INPCSpawner? NPCSpawnerComponent;
    public NPCRegistry? NPCRegistryComponent;
    public AI? TargetAIComponent;
    public NavAgent? agent;
    public List<Collider> colliders = new();
    /// <summary>
    /// Whether LookAround has already switched off collisions between these colliders and the
    /// player's capsule; cleared on enable so that the pairs are set again.
    /// </summary>
    public bool collisionState;

    public Animator? AnimatorComponent;
    public Transform? objectWithAnims;
    /// <summary>
    /// A draw above this in OnStarted destroys the soldier: with 0.25, a draw of 0.4 removes it and
    /// one of 0.2 keeps it.
    /// </summary>
    public float randomSpawnChance = 1f;
    public float runSpeed = 6f;
    public float walkSpeed = 1f;
    public float speedAmt = 1f;
    public float lastRunTime;
    public float idleYaw;
    public float movingYaw;
    public float yawAmt;

    /// <summary>
    /// Faction 1 takes the player's use command and does not sense the player unless playerAttacked
    /// is set; hunting forces faction 2.
    /// </summary>
    public int factionNum = 1;
    public bool ignoreFriendlyFire;
    public bool playerAttacked;
    /// <summary>
    /// Time of the last attack on this soldier. The start value lies more than 6 s before time
    /// zero, so a fresh soldier does not count as recently attacked.
    /// </summary>
    public float attackedTime = -16f;

    public Transform? myTransform;
    public Vector3 upVec = Vector3.UnitY;

    public bool huntPlayer;
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    public Transform? curWayPoint;
    public WaypointGroup? waypointGroup;
    /// <summary>
    /// Counted from 1: with four waypoints, 3 picks index 2, while 0 or 5 makes SpawnNPC fall back
    /// to StandWatch.
    /// </summary>
    public int firstWaypoint = 1;
    public bool standWatch;
    public bool followPlayer;
    public bool followOnUse;
    public bool leadPlayer;
    public bool followed;
    /// <summary>
    /// Set by GoToPosition for a run to startPosition. Arrival does not clear it, so in StandWatch
    /// it keeps overriding followPlayer and the soldier holds the point until CommandNPC resets it.
    /// </summary>
    public bool orderedMove;
    public bool animInit;
    public bool animInitialized;
    public float commandedTime;
    public float talkedTime;
    public bool countBackwards;
    /// <summary>
    /// Metres within which a point counts as reached. It is also the distance kept when following,
    /// where twice this value makes the soldier run.
    /// </summary>
    public float pickNextDestDist = 2.5f;
    public Vector3 startPosition;
    public float spawnTime;

    public float vocalVol = 0.7f;
    public AudioClip? stayFx1, stayFx2, followFx1, followFx2, moveToFx1, moveToFx2, jokeFx, jokeFx2;
    /// <summary>
    /// The count must exceed this, so with 33 the joke plays on the 34th quick press in a row.
    /// </summary>
    public int jokeActivate = 33;
    public float jokePlaying;
    public int jokeCount;
    public AudioClip[] tauntSnds = [];
    public bool cancelAttackTaunt;
    public float lastTauntTime;
    public float tauntDelay = 2f;
    public float tauntChance = 0.5f;
    public float tauntVol = 0.7f;
    public AudioClip[] alertSnds = [];
    public float alertVol = 0.7f;
    public bool alertTaunt;
    public AudioSource? vocalFx;
    public AudioSource? footstepsFx;
    public AudioClip[] footSteps = [];
    public float footStepVol = 0.5f;
    public float walkStepTime = 1f;
    public float runStepTime = 1f;
    /// <summary>
    /// Seconds between footsteps, written by SetSpeed. Above zero means moving, which also makes
    /// UpdateModelYaw choose movingYaw; −1 means standing.
    /// </summary>
    public float stepInterval;

    public float shootRange = 15f;
    public float attackRange = 30f;
    public float listenRange = 30f;
    public float shotDuration;
    /// <summary>
    /// The range in force: attackRange, or six times that for 6 s after an attack (30 becomes 180).
    /// LookAround recomputes it on every guard or patrol pass.
    /// </summary>
    public float attackRangeAmt = 30f;
    public float sneakRangeMod = 0.4f;
    public float shootAngle = 3f;
    public float delayShootTime = 0.35f;
    public float eyeHeight = 0.4f;

    public Transform? target;
    public bool targetVisible;
    public Vector3 targetPos;
    public float targetDistance;
    public Vector3 targetDirection;
    public List<RaycastHit> hits = new();
    public bool sightBlocked;
    public bool playerIsBehind;
    /// <summary>
    /// Height of the aim point above the target's position, along its up axis. It is 0 for the
    /// leaning head, whose own position is the aim point.
    /// </summary>
    public float targetEyeHeight;
    public bool pursueTarget;
    public Vector3 lastVisibleTargetPosition;
    /// <summary>
    /// A moment, not a duration: until this time the soldier keeps after a target it cannot see.
    /// Sight and hearing push it to 6 s ahead.
    /// </summary>
    public float timeout;
    public bool heardPlayer;
    public bool heardTarget;
    public bool damaged;
    /// <summary>
    /// Shoot sets this 2 s into the future. Until it passes, guard and patrol movement and the idle
    /// animation are held back, and other soldiers can hear this one in CanSeeTarget.
    /// </summary>
    public float attackTime = -16f;
    /// <summary>
    /// False from the start of Shoot until its recovery ends; meanwhile TravelToPoint and
    /// SearchTarget do nothing, so the soldier cannot walk off in mid-shot.
    /// </summary>
    public bool attackFinished = true;
    public bool turning;
    /// <summary>
    /// Asks the running turn to stop; RotateTowards clears it as it ends.
    /// </summary>
    public bool cancelRotate;
    public int searchMask = EnemyLayers.SearchMask;
    public RaycastHit attackHit;

    private static readonly Comparison<RaycastHit> s_nearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    private static float Now => Time.TimeSinceStart;

    /// <summary>The player's leaning head, when there is one.</summary>
    private Transform? LeanObject => FPSWalker != null ? FPSWalker.LeanObject : null;

    private bool TargetIsPlayer => target != null && playerTransform != null && target == playerTransform;

    private bool TargetIsLean => target != null && LeanObject != null && target == LeanObject;

    private float PlayerEyeHeight => FPSWalker != null ? FPSWalker.CapsuleHeight * 0.25f : 0f;

    /// <summary>Where this soldier looks from.</summary>
    public Vector3 EyePosition => Transform.Position + (Transform.Up * eyeHeight);

    /// <summary>
    /// Runs on each enable, so it resets the state and collects the components again, but adds the
    /// two audio sources only when they are missing.
    /// </summary>
    protected override void OnEnabled()
    {
        myTransform = Transform;
        upVec = Vector3.UnitY;
        startPosition = Transform.Position;
        timeout = 0f;
        attackedTime = -16f;
        if (jokeFx != null)
        {
            // Puts the last joke far enough back that CommandNPC does not take it as still
            // playing: at time 0, twice the clip's length has already gone by.
            jokePlaying = -2f * jokeFx.Length;
        }

        collisionState = false;

        if (footstepsFx == null)
        {
            footstepsFx = AddVoiceSource(footStepVol);
        }

        if (vocalFx == null)
        {
            vocalFx = AddVoiceSource(vocalVol);
        }

        searchMask = EnemyLayers.SearchMask;
        if (objectWithAnims == null)
        {
            objectWithAnims = Transform;
        }

        // Children are not marked active yet while this object is being switched on.
        AnimatorComponent = objectWithAnims.GameObject.GetComponentInChildren<Animator>(true);

        FindPlayer();
        NPCAttackComponent = GameObject.GetComponent<NPCAttack>();
        CharacterDamageComponent = GameObject.GetComponent<CharacterDamage>();
        agent = GameObject.GetComponent<NavAgent>();
        colliders.Clear();
        colliders.AddRange(GameObject.GetComponentsInChildren<Collider>(true));
        attackRangeAmt = attackRange;
        SetAnimState(AnimIdle);

        if (!spawned)
        {
            // Enabling again must not leave an older chain of sequences running beside the new
            // one.
            StopAllSequences();
            StartSequence(nameof(SpawnNPC), SpawnNPC());
        }
    }

    protected override void OnStarted()
    {
        // The draw comes first: a soldier the draw removes must never be registered, or the registry would
        // keep an empty entry.
        if (GameRandom.Value > randomSpawnChance)
        {
            // OnEnabled has already started SpawnNPC, so it is stopped before the object goes.
            StopAllSequences();
            Destroy(GameObject);
            return;
        }

        NPCMgrObj = GameObject.Find(NPCRegistry.ManagerName);
        if (NPCMgrObj == null)
        {
            Log.Warning($"Soldier '{Name}': no \"{NPCRegistry.ManagerName}\" in the scene; it fights without a registry.");
            // Without a registry LookAround skips its search for other targets, but the soldier
            // can still sense the player.
            return;
        }

        NPCRegistryComponent = NPCMgrObj.GetComponent<NPCRegistry>();
        if (NPCRegistryComponent == null)
        {
            Log.Warning($"Soldier '{Name}': \"{NPCRegistry.ManagerName}\" has no NPCRegistry.");
            return;
        }

        NPCRegistryComponent.Register(this);
    }

    /// <summary>Finds the player; soldiers made before the player look again when they need him.</summary>
    public void FindPlayer()
    {
        FPSWalker = PlayerTargetLink.Find();
        if (FPSWalker == null)
        {
            playerObj = null;
            playerTransform = null;
            return;
        }

        playerObj = FPSWalker.GameObject;
        playerTransform = FPSWalker.Transform;
    }

    // ---- called by others ----

    /// <summary>The player's use action on this soldier: follow, or stay.</summary>
    public void CommandNPC()
    {
        if (factionNum != 1 || !followOnUse)
        {
            return;
        }

        var now = Now;

        // Presses are counted before the half-second gate, or quick presses could never add up to a joke.
        if (jokeFx != null)
        {
            // Each press within half a second of the last counts, even one that changes no order.
            // Presses at 10.0, 10.3 and 10.6 s all add to the run, while only the first and third
            // switch between follow and stay.
            if (now - commandedTime < 0.5f || now - talkedTime < 0.5f)
            {
                jokeCount++;
            }
            else
            {
                // A slow press starts a new run of quick ones.
                jokeCount = 1;
            }

            talkedTime = now;
            if (jokeCount > jokeActivate)
            {
                var joke = jokeFx2 != null && GameRandom.Value < 0.5f ? jokeFx2 : jokeFx;
                PlayVoice(joke, 1f);
                jokePlaying = now;
                jokeCount = 0;
                // The press that sets off the joke leaves the follow order as it was.
                return;
            }
        }

        if (now - commandedTime < 0.5f)
        {
            return;
        }

        orderedMove = false;
        // A stop request left by GoToPosition would end the turn started below before its first
        // step.
        cancelRotate = false;
        commandedTime = now;
        if (attackFinished && !turning && playerTransform != null)
        {
            RestartRotate(playerTransform.Position, 10f, 2f, false);
        }

        // A joke still playing silences the spoken reply, since both share one source, but the
        // order is carried out all the same.
        var jokeOn = jokeFx != null && now - jokePlaying < jokeFx.Length;
        if (!followPlayer)
        {
            if (!jokeOn)
            {
                SayEither(followFx1, followFx2);
            }

            followPlayer = true;
        }
        else
        {
            if (!jokeOn)
            {
                SayEither(stayFx1, stayFx2);
            }

            // Staying makes the present spot the new post; otherwise StandWatch would walk the
            // soldier back to the old one.
            startPosition = Transform.Position;
            followPlayer = false;
        }
    }

    /// <summary>Sends the soldier to a point (group move, spawner, move trigger).</summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        // Only fields change here; the next guard or patrol pass does the moving. Cancelling the
        // turn keeps it from holding the soldier facing the old way.
        startPosition = position;
        orderedMove = runToPos;
        cancelRotate = true;
    }

    public void ChangeFaction(int factionChange)
    {
        // The old target may now be on the same side. With none set, a running AttackTarget ends
        // on its next pass.
        target = null;
        factionNum = factionChange;
    }

    // ---- sequences ----

    public IEnumerator SpawnNPC()
    {
        yield return Wait.Seconds(0.1f);
        if (agent == null)
        {
            Log.Error($"Soldier '{Name}' has no NavAgent; it stays idle.");
            yield break;
        }

        agent.Enabled = false;
        agent.Enabled = true;
        agent.Speed = runSpeed;
        agent.Acceleration = 60f;
        if (!agent.IsOnNavMesh)
        {
            // The agent gets one more frame to land on the mesh. If it still has not, no further
            // sequence is started and the soldier stays idle.
            yield return null;
            if (!agent.IsOnNavMesh)
            {
                Log.Warning(NoNavmeshMessage);
                yield break;
            }
        }

        // CanSeeTarget does nothing during the first second after this.
        spawnTime = Now;
        StartSequence(nameof(PlayFootSteps), PlayFootSteps());
        // When the model is the soldier's own transform, UpdateModelYaw would overwrite the facing
        // that RotateTowards sets.
        if (objectWithAnims != null && objectWithAnims != Transform)
        {
            StartSequence(nameof(UpdateModelYaw), UpdateModelYaw());
        }

        // A hunter is given the player as its target without having to perceive him, and goes
        // straight to AttackTarget with no guard or patrol loop behind it.
        if (huntPlayer)
        {
            if (playerTransform == null)
            {
                FindPlayer();
            }

            factionNum = 2;
            if (playerTransform != null)
            {
                target = playerTransform;
                targetEyeHeight = PlayerEyeHeight;
                lastVisibleTargetPosition = target.Position + (target.Up * targetEyeHeight);
            }

            attackRange = 2048f;
            StartSequence(nameof(AttackTarget), AttackTarget());
            speedAmt = runSpeed;
            if (playerTransform != null)
            {
                TravelToPoint(playerTransform.Position);
            }

            yield break;
        }

        if (waypointGroup != null)
        {
            waypointGroup.Collect();
        }

        // Patrol needs a valid first waypoint; in every other case the soldier guards
        // startPosition.
        if (!standWatch && waypointGroup != null && firstWaypoint >= 1 && firstWaypoint <= waypointGroup.wayPoints.Count)
        {
            curWayPoint = waypointGroup.wayPoints[firstWaypoint - 1];
            speedAmt = runSpeed;
            startPosition = curWayPoint.Position;
            TravelToPoint(curWayPoint.Position);
            StartSequence(nameof(Patrol), Patrol());
            yield break;
        }

        TravelToPoint(startPosition);
        StartSequence(nameof(StandWatch), StandWatch());
    }

    /// <summary>
    /// The guard loop. It waits for AttackTarget to return before moving again, so guard movement
    /// and fighting never steer the agent at the same time.
    /// </summary>
    public IEnumerator StandWatch()
    {
        while (true)
        {
            if (huntPlayer)
            {
                // SpawnNPC holds the hunting setup. This loop ends after starting it, or the two
                // would give the agent rival destinations.
                StartSequence(nameof(SpawnNPC), SpawnNPC());
                yield break;
            }

            if (LookAround())
            {
                yield return StartSequence(nameof(AttackTarget), AttackTarget());
            }
            else if (Now > attackTime)
            {
                if (!followPlayer || orderedMove)
                {
                    if (Vector3.Distance(Transform.Position, startPosition) > pickNextDestDist)
                    {
                        // An ordered move is run; a return to the post is walked.
                        speedAmt = orderedMove ? runSpeed : walkSpeed;
                        InitializeAnim();
                        TravelToPoint(startPosition);
                    }
                    else
                    {
                        Halt();
                    }
                }
                else
                {
                    FollowPlayerStep();
                }
            }

            yield return PassWait();
        }
    }

    /// <summary>
    /// The patrol loop. Each pass first settles which waypoint is current, then looks for a target,
    /// and only when there is nothing to fight picks a destination: an ordered point, the player,
    /// or the waypoint.
    /// </summary>
    public IEnumerator Patrol()
    {
        while (true)
        {
            if (huntPlayer)
            {
                StartSequence(nameof(SpawnNPC), SpawnNPC());
                yield break;
            }

            if (curWayPoint != null && waypointGroup != null)
            {
                var d = Vector3.Distance(curWayPoint.Position, Transform.Position);
                var points = waypointGroup.wayPoints;
                var i = points.IndexOf(curWayPoint);
                // The patrol ends at the last point when it is to be walked once, or at the sole
                // point of a group. StandWatch then guards that spot, as startPosition is moved
                // there.
                if ((patrolOnce && i == points.Count - 1 && d < pickNextDestDist) || (points.Count == 1 && d < pickNextDestDist))
                {
                    speedAmt = 0f;
                    startPosition = curWayPoint.Position;
                    StartSequence(nameof(StandWatch), StandWatch());
                    yield break;
                }

                // An index of −1 means the waypoint is not in the group; the soldier then keeps
                // heading for it and does not advance.
                if (d < pickNextDestDist && i >= 0)
                {
                    curWayPoint = PickNextWaypoint(curWayPoint, i);
                    if (spawned)
                    {
                        // A spawned soldier may run to its first waypoint but walks from there on.
                        walkOnPatrol = true;
                    }
                }
            }

            if (LookAround())
            {
                yield return StartSequence(nameof(AttackTarget), AttackTarget());
            }
            else if (Now > attackTime)
            {
                if (orderedMove && !followPlayer)
                {
                    if (Vector3.Distance(Transform.Position, startPosition) < pickNextDestDist)
                    {
                        Halt();
                        // Arriving at an ordered point turns the patrol into a guard; StandWatch
                        // does not lead back to the waypoints.
                        StartSequence(nameof(StandWatch), StandWatch());
                        yield break;
                    }

                    speedAmt = runSpeed;
                    TravelToPoint(startPosition);
                }
                else if (followPlayer && !orderedMove)
                {
                    FollowPlayerStep();
                }
                else if (curWayPoint != null)
                {
                    speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                    TravelToPoint(curWayPoint.Position);
                }
            }

            yield return PassWait();
        }
    }

    /// <summary>
    /// The fight loop, which returns to the waiting guard or patrol loop once the target is gone,
    /// out of range or lost for too long. Each pass refreshes the aim point, tests sight, then
    /// either closes in or stands, turns and shoots.
    /// </summary>
    public IEnumerator AttackTarget()
    {
        while (true)
        {
            if (Time.TimeSinceLevelLoad < 1f)
            {
                yield return Wait.Seconds(1f);
            }

            // The fight ends without a target, when the target soldier's AI is disabled, or when
            // the target is neither the player nor a soldier. A hunter is exempt from the last
            // two, as it takes the player as its target again below.
            if (target == null || (TargetAIComponent != null && !TargetAIComponent.Enabled && !huntPlayer) || (!TargetIsPlayer && !TargetIsLean && TargetAIComponent == null && !huntPlayer))
            {
                // A dead soldier is dropped as a target too, or the next passes would keep aiming at the corpse.
                if (target != null && !TargetIsPlayer && !TargetIsLean)
                {
                    target = null;
                }

                damaged = heardPlayer = heardTarget = false;
                timeout = 0f;
                TargetAIComponent = null;
                yield break;
            }

            Taunt();

            var d = Vector3.Distance(target.Position, Transform.Position);
            if (!huntPlayer)
            {
                // A target that was only heard is approached at a run before it has been seen.
                if ((heardPlayer && (TargetIsPlayer || TargetIsLean)) || heardTarget)
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SearchTarget(lastVisibleTargetPosition);
                }

                if (d > attackRangeAmt)
                {
                    target = null;
                    speedAmt = walkSpeed;
                    yield break;
                }
            }
            else
            {
                InitializeAnim();
                if (playerTransform != null)
                {
                    target = playerTransform;
                    speedAmt = runSpeed;
                    TravelToPoint(playerTransform.Position);
                }
            }

            lastVisibleTargetPosition = pursueTarget && LeanObject != null ? LeanObject.Position : target.Position + (target.Up * targetEyeHeight);

            // This may clear target. The lines below cope with that: SearchTarget resets the
            // timeout, and the check at the top ends the next pass.
            CanSeeTarget();

            if (!targetVisible)
            {
                if (!huntPlayer && attackFinished && Now > timeout)
                {
                    // Clearing alertTaunt lets the alert sound play again for the next target.
                    heardPlayer = heardTarget = alertTaunt = false;
                    speedAmt = 0f;
                    SetSpeed(0f);
                    StopAgent();
                    target = null;
                    yield break;
                }

                InitializeAnim();
                speedAmt = runSpeed;
                SetSpeed(runSpeed);
                SearchTarget(lastVisibleTargetPosition);
            }
            else
            {
                // Each sighting renews the 6 s: last seen at 20 s, the target is given up on the
                // first pass after 26 s without sight.
                timeout = Now + 6f;
                if (d <= shootRange)
                {
                    // A running turn already follows the target every frame, so it is left alone;
                    // restarting it would gain nothing.
                    if (!turning)
                    {
                        RestartRotate(lastVisibleTargetPosition, 20f, 2f, true);
                    }

                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null)
                    {
                        agent.Speed = 0f;
                    }
                }
                else if (!huntPlayer)
                {
                    SearchTarget(lastVisibleTargetPosition);
                }

                InitializeAnim();
                // The soldier stands for now, but the next TravelToPoint should run.
                speedAmt = runSpeed;

                // Shooting needs both range and aim. At 3 degrees, a target 10 m away must lie
                // within about half a metre of the line of facing.
                if (d < shootRange && AngleToAim(lastVisibleTargetPosition) < shootAngle)
                {
                    if (attackFinished)
                    {
                        yield return StartSequence(nameof(Shoot), Shoot());
                    }
                    else
                    {
                        speedAmt = 0f;
                        SetSpeed(0f);
                        StopAgent();
                    }
                }
            }

            yield return PassWait();
        }
    }

    /// <summary>
    /// One shot: wind-up, fire, recovery. With the default times the shot comes after 0.35 s and
    /// the soldier is free again 0.35 to 1.1 s later.
    /// </summary>
    public IEnumerator Shoot()
    {
        // Set before SetSpeed, which would otherwise be free to switch to the idle animation, and
        // before the waits, so nothing moves the agent during the shot.
        attackFinished = false;
        speedAmt = 0f;
        SetSpeed(0f);
        StopAgent();
        SetAnimState(AnimAttack);
        if (AnimatorComponent != null && AnimatorComponent.HasParameter("Attack"))
        {
            AnimatorComponent.SetTrigger("Attack");
        }

        yield return Wait.Seconds(delayShootTime);

        // Checked after the wind-up, because the attack component may have been disabled
        // meanwhile.
        if (NPCAttackComponent != null && NPCAttackComponent.Enabled)
        {
            NPCAttackComponent.Fire();
        }

        if (cancelAttackTaunt && vocalFx != null)
        {
            vocalFx.Stop();
        }

        attackTime = Now + 2f;
        // The random share keeps soldiers who start together from firing in step.
        yield return Wait.Seconds(delayShootTime + GameRandom.Range(shotDuration, shotDuration + 0.75f));
        attackFinished = true;
        SetAnimState(AnimIdle);
    }

    /// <summary>
    /// Turns the soldier on the spot until turnTimer runs out or cancelRotate is set; reaching the
    /// goal does not end it. The aim is chosen again every frame, so a moving target is tracked,
    /// while position is used only when there is no live target to follow.
    /// </summary>
    public IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        var start = Now;
        SetSpeed(0f);
        StopAgent();
        while (Now - start < turnTimer && !cancelRotate)
        {
            turning = true;
            Vector3 aim;
            if (pursueTarget && LeanObject != null)
            {
                aim = LeanObject.Position;
            }
            else if (attacking && target != null && (TargetIsPlayer || TargetIsLean || (TargetAIComponent != null && TargetAIComponent.Enabled)))
            {
                lastVisibleTargetPosition = target.Position + (target.Up * targetEyeHeight);
                aim = lastVisibleTargetPosition;
            }
            else
            {
                aim = position;
            }

            var flat = aim - Transform.Position;
            flat.Y = 0f;
            // A point straight above or below gives no direction to turn to, and normalising a
            // zero vector would yield NaN.
            if (flat.LengthSquared() > 1e-8f)
            {
                var goal = Quat.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
                // Turns by a share of the remaining angle, so it slows near the goal: speed 20 at
                // 60 frames a second covers a third of it per frame.
                var turned = Quat.Slerp(Transform.Rotation, goal, Time.DeltaTime * rotationSpeed);
                // Only the yaw is kept: the soldier never tips over.
                var yaw = Quat.ToEuler(turned).Y;
                Transform.Rotation = Quat.Euler(0f, yaw, 0f);
            }

            yield return null;
        }

        turning = false;
        cancelRotate = false;
    }

    /// <summary>
    /// Swings the model relative to the soldier between its standing and moving yaw at 180 degrees
    /// a second, so a 90 degree change takes half a second.
    /// </summary>
    public IEnumerator UpdateModelYaw()
    {
        while (objectWithAnims != null)
        {
            yawAmt = Mathx.MoveTowardsAngle(yawAmt, stepInterval > 0f ? movingYaw : idleYaw, 180f * Time.DeltaTime);

            // Written only when it turns: a write marks the whole figure moved, every frame, for nothing.
            var yaw = Quat.Euler(0f, yawAmt, 0f);
            if (objectWithAnims.LocalRotation != Quaternion.Normalize(yaw))
            {
                objectWithAnims.LocalRotation = yaw;
            }

            yield return null;
        }
    }

    /// <summary>
    /// The interval is read again after each step, so a change of pace takes effect from the next
    /// wait.
    /// </summary>
    public IEnumerator PlayFootSteps()
    {
        while (true)
        {
            if (footSteps.Length > 0 && stepInterval > 0f && footstepsFx != null)
            {
                footstepsFx.Pitch = 1f;
                footstepsFx.PlayOneShot(footSteps[GameRandom.Range(0, footSteps.Length)], footStepVol);
            }

            // Standing still (−1) or unset: look again shortly.
            yield return Wait.Seconds(stepInterval > 0f ? stepInterval : 0.25f);
        }
    }

    // ---- perception ----

    /// <summary>The sight and hearing test on the current target.</summary>
    public void CanSeeTarget()
    {
        var now = Now;
        if (now - spawnTime < 1f)
        {
            return;
        }

        // A disabled AI or an inactive object is no longer a target; every trace of it is cleared
        // so that the callers do not start a fight over it.
        if ((TargetAIComponent != null && !TargetAIComponent.Enabled) || (target != null && !target.GameObject.ActiveInHierarchy))
        {
            target = null;
            TargetAIComponent = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        if (playerTransform == null)
        {
            FindPlayer();
        }

        var eye = EyePosition;
        var player = FPSWalker;
        // Faction 1 skips all sensing of the player until he has attacked.
        if (player != null && playerTransform != null && player.Capsule != null && (factionNum != 1 || playerAttacked))
        {
            var d = Vector3.Distance(eye, playerTransform.Position + (playerTransform.Up * PlayerEyeHeight));
            if (!heardPlayer && !huntPlayer)
            {
                // Hearing: an unsilenced shot within the last 2 s and inside listenRange, unless
                // another soldier is already the target. It returns without a sight test, and
                // heardPlayer alone is enough for LookAround to start the fight.
                if (now - player.DropTime > 2.5f && d < listenRange && (target == null || TargetIsPlayer || TargetIsLean)
                    && now - player.WeaponShootStartTime < 2f && !player.WeaponSilentShots)
                {
                    if (TargetIsLean)
                    {
                        targetEyeHeight = 0f;
                        pursueTarget = true;
                    }
                    else
                    {
                        target = playerTransform;
                        targetEyeHeight = PlayerEyeHeight;
                    }

                    timeout = now + 6f;
                    heardPlayer = true;
                    return;
                }
            }

            if (huntPlayer)
            {
                target = playerTransform;
                targetEyeHeight = PlayerEyeHeight;
            }

            if (d < attackRangeAmt)
            {
                var lean = player.LeanObject;
                // Beyond 2 m, an alerted soldier aims at the head leaning out, not at the body
                // behind cover. Closer than that, or once the lean drops under 0.1, the aim
                // returns to the body.
                if (d > 2f && MathF.Abs(player.LeanAmt) > 0.1f && TargetIsPlayer && lean != null && (now - attackedTime < 6f || heardPlayer))
                {
                    target = lean;
                    targetEyeHeight = 0f;
                }
                else if ((d < 2f || MathF.Abs(player.LeanAmt) < 0.1f) && TargetIsLean)
                {
                    target = playerTransform;
                    targetEyeHeight = PlayerEyeHeight;
                }
            }
        }

        if (target == null || (!TargetIsPlayer && !TargetIsLean && (TargetAIComponent == null || !TargetAIComponent.Enabled)))
        {
            targetVisible = false;
            return;
        }

        targetPos = target.Position + (target.Up * targetEyeHeight);
        targetDistance = Vector3.Distance(eye, targetPos);
        // With the eye on the target there is no direction to divide out, so the facing stands in.
        targetDirection = targetDistance > 1e-6f ? (targetPos - eye) / targetDistance : Transform.Forward;
        if (targetDistance > attackRangeAmt)
        {
            sightBlocked = true;
            targetVisible = false;
            return;
        }

        Physics.RaycastAll(eye, targetDirection, hits, targetDistance, searchMask);
        // Nearest first, whatever order the query keeps: a wall in front of the target must block it.
        hits.Sort(s_nearestFirst);
        sightBlocked = false;

        // A calm soldier misses a player behind him: a dot below −0.45 means more than about 117
        // degrees off the facing. Sprinting, a heard shot, a recent attack or a timeout still
        // running cancels this.
        if (!huntPlayer && now > timeout && now > attackedTime + 6f && TargetIsPlayer && !heardPlayer && (player == null || !player.Sprinting)
            && Vector3.Dot(targetDirection, Transform.Forward) < -0.45f)
        {
            sightBlocked = true;
            playerIsBehind = true;
            targetVisible = false;
            return;
        }

        playerIsBehind = false;
        foreach (var hit in hits)
        {
            var t = hit.Transform;
            // The ray starts at the soldier himself, so his own colliders are passed over. The
            // first other hit decides: the target means clear sight, anything else blocks it. No
            // hit at all counts as clear.
            if (t.IsChildOf(Transform))
            {
                continue;
            }

            if (t.IsChildOf(target))
            {
                attackHit = hit;
                break;
            }

            sightBlocked = true;
            break;
        }

        if (!sightBlocked)
        {
            pursueTarget = TargetIsLean;
            targetVisible = true;
            return;
        }

        // A hidden soldier is heard while its attackTime lies ahead, that is for 2 s after it
        // fired, if it is within listenRange.
        if (TargetAIComponent != null && !TargetIsPlayer && !TargetIsLean && !huntPlayer && TargetAIComponent.attackTime > now && targetDistance < listenRange)
        {
            timeout = now + 6f;
            heardTarget = true;
        }

        targetVisible = false;
    }

    // ---- movement ----

    public void SearchTarget(Vector3 position)
    {
        if (!attackFinished)
        {
            return;
        }

        if (target != null && (TargetIsPlayer || TargetIsLean || (TargetAIComponent != null && TargetAIComponent.Enabled)))
        {
            // For a hunter, AttackTarget already sends the agent to the player on every pass.
            if (!huntPlayer)
            {
                speedAmt = runSpeed;
                TravelToPoint(target.Position);
            }
        }
        else
        {
            // With no valid target left, a zero timeout lets AttackTarget give up at once instead
            // of waiting out the 6 s.
            timeout = 0f;
            damaged = false;
        }
    }

    /// <summary>
    /// Sends the agent off at speedAmt. Resume undoes an earlier StopAgent, and SetSpeed comes last
    /// because it asks whether the agent has a path.
    /// </summary>
    public void TravelToPoint(Vector3 position)
    {
        if (!attackFinished || agent == null || !agent.IsActiveAndEnabled)
        {
            return;
        }

        agent.SetDestination(position);
        agent.Resume();
        agent.Speed = speedAmt;
        SetSpeed(speedAmt);
    }

    /// <summary>
    /// Sets only the animation and the footstep interval, not the agent's speed. With the defaults,
    /// 6 gives running, 1 walking and 0 standing; without a path any speed counts as standing.
    /// </summary>
    public void SetSpeed(float speed)
    {
        var hasPath = agent != null && agent.HasPath;
        if (speed > walkSpeed && hasPath)
        {
            SetAnimState(AnimRun);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && speed <= walkSpeed && hasPath)
        {
            SetAnimState(AnimWalk);
            stepInterval = walkStepTime;
        }
        else
        {
            // For 2 s after a shot the animation is left alone, so the soldier does not drop to
            // idle between shots.
            if (attackFinished && Now > attackTime)
            {
                SetAnimState(AnimIdle);
            }

            stepInterval = -1f;
        }
    }

    /// <summary>The next waypoint, walking the chain back and forth.</summary>
    public Transform PickNextWaypoint(Transform currentWaypoint, int curWaypointNumber)
    {
        // A chain needs two points; with fewer, the soldier keeps the one it has.
        if (waypointGroup == null || waypointGroup.wayPoints.Count < 2)
        {
            return currentWaypoint;
        }

        var points = waypointGroup.wayPoints;
        var last = points.Count - 1;
        var n = Math.Clamp(curWaypointNumber, 0, last);
        if (!countBackwards)
        {
            // At either end the direction flips and the neighbour is returned, so no end is
            // visited twice in a row. Three points give 0, 1, 2, 1, 0, 1. countBackwards carries
            // the direction between calls.
            if (n >= last)
            {
                countBackwards = true;
                return points[n - 1];
            }

            return points[n + 1];
        }

        if (n <= 0)
        {
            countBackwards = false;
            return points[1];
        }

        return points[n - 1];
    }

    /// <summary>
    /// animInit becomes true on the first call only and false on every later one. While it is true
    /// PassWait waits a single frame, so the first moving pass is followed up quickly.
    /// </summary>
    public void InitializeAnim()
    {
        if (!animInit && !animInitialized)
        {
            animInit = true;
            animInitialized = true;
        }
        else
        {
            animInit = false;
        }
    }

    // ---- helpers ----

    /// <summary>Steps 2 to 4 of a guard or patrol pass; true when the soldier should fight now.</summary>
    private bool LookAround()
    {
        // A soldier hit from afar can look back that far for 6 s: 30 m becomes 180 m.
        attackRangeAmt = Now - attackedTime < 6f ? attackRange * 6f : attackRange;

        // Done here and not on enable, because the player may appear later than the soldier; the
        // flag keeps it to one run.
        if (!collisionState && playerObj != null && playerObj.ActiveInHierarchy && FPSWalker != null && FPSWalker.Capsule != null)
        {
            foreach (var c in colliders)
            {
                if (c != null)
                {
                    Physics.IgnoreCollision(c, FPSWalker.Capsule);
                }
            }

            collisionState = true;
        }

        CanSeeTarget();
        if ((target != null && targetVisible) || heardPlayer || heardTarget)
        {
            return true;
        }

        if (NPCRegistryComponent != null)
        {
            // A target found by this search is not fought in this pass; the next one tests it with
            // CanSeeTarget first.
            NPCRegistryComponent.FindClosestTarget(GameObject, this, Transform.Position, attackRangeAmt, factionNum);
        }

        return false;
    }

    /// <summary>
    /// Keeps near the player without flickering between paces. With 2.5 m set, he stops within 2.5
    /// m and runs beyond 5 m; in between he drops to a walk only 2 s after he was last beyond 5 m.
    /// </summary>
    private void FollowPlayerStep()
    {
        if (playerTransform == null)
        {
            return;
        }

        var d = Vector3.Distance(Transform.Position, playerTransform.Position);
        if (d > pickNextDestDist)
        {
            if (d > 2f * pickNextDestDist)
            {
                speedAmt = runSpeed;
                lastRunTime = Now;
            }
            else if (Now - lastRunTime > 2f)
            {
                speedAmt = walkSpeed;
            }

            InitializeAnim();
            TravelToPoint(playerTransform.Position);
        }
        else
        {
            Halt();
        }
    }

    /// <summary>
    /// Stops the agent and the footsteps; the idle animation waits until the last shot's 2 s are
    /// over.
    /// </summary>
    private void Halt()
    {
        speedAmt = 0f;
        StopAgent();
        SetSpeed(speedAmt);
        if (attackFinished && Now > attackTime)
        {
            SetAnimState(AnimIdle);
        }
    }

    private void StopAgent()
    {
        if (agent != null && agent.IsActiveAndEnabled)
        {
            agent.Stop();
        }
    }

    /// <summary>
    /// What a loop yields between passes: null waits one frame, otherwise 0.3 s, which spares the
    /// sight tests from running every frame.
    /// </summary>
    private object? PassWait() => animInit ? null : Wait.Seconds(0.3f);

    private void RestartRotate(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        StopSequence(nameof(RotateTowards));
        // A turn stopped midway never reaches the line that clears this flag.
        turning = false;
        StartSequence(nameof(RotateTowards), RotateTowards(position, rotationSpeed, turnTimer, attacking));
    }

    /// <summary>Degrees between the soldier's facing and the line from its eyes to <paramref name="aim"/>.</summary>
    private float AngleToAim(Vector3 aim)
    {
        var line = aim - EyePosition;
        // An aim point at the eye has no direction; it counts as already aimed at.
        if (line.LengthSquared() < 1e-8f)
        {
            return 0f;
        }

        // Rounding can push the dot product just past 1, for which Acos returns NaN. Height counts
        // too: facing level, a point 10 m ahead and 1 m above the eye gives about 5.7 degrees.
        var cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(line), Transform.Forward), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    private void SetAnimState(int state)
    {
        if (AnimatorComponent != null && AnimatorComponent.HasParameter("AnimState"))
        {
            AnimatorComponent.SetInteger("AnimState", state);
        }
    }

    /// <summary>
    /// The alert sound comes first and starts the delay, so taunts follow at least tauntDelay
    /// later. Without alert sounds, taunts need no alert.
    /// </summary>
    private void Taunt()
    {
        var now = Now;
        if (tauntSnds.Length > 0 && now - lastTauntTime > tauntDelay && (alertTaunt || alertSnds.Length == 0))
        {
            // The clock restarts even if the draw below fails, so there is one draw per delay and
            // not one on every pass.
            lastTauntTime = now;
            if (GameRandom.Value < tauntChance)
            {
                PlayVoice(tauntSnds[GameRandom.Range(0, tauntSnds.Length)], tauntVol);
            }
        }

        if (!alertTaunt && alertSnds.Length > 0)
        {
            PlayVoice(alertSnds[GameRandom.Range(0, alertSnds.Length)], alertVol);
            lastTauntTime = now;
            alertTaunt = true;
        }
    }

    private void SayEither(AudioClip? a, AudioClip? b)
    {
        if (a == null && b == null)
        {
            return;
        }

        // With both clips each has an even chance; with one, that one plays.
        var clip = a != null && (b == null || GameRandom.Value < 0.5f) ? a : b;
        PlayVoice(clip, vocalVol);
    }

    /// <summary>
    /// All speech shares vocalFx, so a new line takes the place of the one before. The slight
    /// random drop in pitch varies repeated clips.
    /// </summary>
    private void PlayVoice(AudioClip? clip, float volume)
    {
        if (clip == null || vocalFx == null)
        {
            return;
        }

        vocalFx.Clip = clip;
        vocalFx.Volume = volume;
        vocalFx.Pitch = GameRandom.Range(0.94f, 1f);
        vocalFx.Play();
    }

    /// <summary>
    /// Adds a source placed in the world that fades linearly over 10 m and does not play until told
    /// to.
    /// </summary>
    private AudioSource AddVoiceSource(float volume)
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.PlayOnCreated = false;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.Pitch = 1f;
        source.DopplerLevel = 0f;
        source.BypassEffects = true;
        source.BypassListenerEffects = true;
        source.BypassReverbZones = true;
        source.Rolloff = AudioRolloff.Linear;
        source.MaxDistance = 10f;
        return source;
    }
}
