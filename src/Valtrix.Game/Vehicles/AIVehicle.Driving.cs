using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles.Damage;

namespace Valtrix.Game.Vehicles;

// The traffic driver: follows the road graph, keeps to its side, brakes for what is ahead and for red lights.
public sealed partial class AIVehicle
{
    public enum WayMove { Center = 1, Right = 2, Left = 3 }

    public const float ChaseDistance = 20f;
    public const float PlayerBrakeDistance = 6f;
    /// <summary>How far either side of the car's middle the player or anyone counts as in its way, m: the car's half width and a step.</summary>
    public const float PlayerBrakeHalfWidth = 2f;
    /// <summary>
    /// The same for things that stand where they are put (bins, crates, hydrants), m: the car's half
    /// width and a hand's breadth. With a person's step kept round them too, a bin on the kerb beside
    /// the outer lane held every car that came up that lane, for good.
    /// </summary>
    public const float PropBrakeHalfWidth = 1.3f;
    public const float MaxTargetAngle = 65f;
    /// <summary>From this steering target on, degrees, a car slows to turn speed.</summary>
    public const float SharpBendAngle = 45f;

    /// <summary>Cruising throttle, fiftieths of full.</summary>
    public float forwardSpeed = 1f;
    public float steerSpeed = 1f;
    public float nextNodeDistance = 10f;
    /// <summary>Town speed, km/h: the throttle lifts above it, and more so in a turn.</summary>
    public float cruiseSpeed = 40f;
    public float playerDistance;
    public float rayCastLentgh = 1f, rayCastBackLentgh = 1f, rayCastAngle = 1f;
    public Transform? raycastPoint;
    public int layerMask = Layers.DefaultRaycastLayers;
    public bool isCop;
    public bool trafficStop;
    public Transform? currentNode, lastNode, nextNode;
    public WayMove wayMove = WayMove.Center;
    public string myStatue = Node.PreviousPoint;
    public bool oneWay;
    public float widthDistance, minWidthDistance, maxWidthDistance;
    public CarComponents? vehControl;
    public float waitingTime, raycastSteer, currentFwdSpeed, stopTimer, hittingTimer, targetAngle;
    public int randomWays;
    public bool wayActive, waysActive, RearGear;
    public Transform? player;
    public Node? nodeComponenet;

    /// <summary>Set when the car reached a crossing with no way at all out of it; the spawner's despawn takes it.</summary>
    [NonSerialized] public bool deadEnd;

    /// <summary>Into and through a crossing, km/h.</summary>
    public float turnSpeed = 12f;
    public const float CrossingSlowDistance = 35f;

    private Rigidbody? _body;
    /// <summary>The detection the car was built with, used while it needs it.</summary>
    private CollisionDetectionMode _fastDetection;
    /// <summary>Above this speed, m/s, a car sweeps its moves (the detection it was built with) so it cannot pass through thin things.</summary>
    public const float SweptSpeed = 15f;
    private Transform? _seenNext;
    private bool _nextIsCrossing;
    private Transform? _seenNode;
    private Transform? _seenApproach;
    /// <summary>The first node of the street the car turned into, until it heads along that street.</summary>
    private Transform? _wayIn;
    private Node? _approachNode;
    /// <summary>How near a street's end node (its lane point, along the road) counts as there, m.</summary>
    public const float StreetEndReach = 2f;
    /// <summary>The deceleration the car plans with when it pulls up for a light, m/s².</summary>
    public const float LightBraking = 3f;
    private WaysControl? _seenWays;
    private Node? _seenNodeData;
    private bool _blocked;
    /// <summary>Whether one of the three probes that look ahead sees something: the only reason to back off.</summary>
    private bool _blockedAhead;
    private bool _obstacleAhead;
    private float _backingTime;
    /// <summary>
    /// Backing off a blocked way is a short, slow move: at most this long (s) and this fast (km/h),
    /// then the car tries forward again. Left to run while anything at its sides was in reach, a car
    /// reversed at 50 km/h for a hundred metres, off the road and over the sidewalk.
    /// </summary>
    public const float MaxBackOffTime = 2.5f, BackOffSpeed = 8f, BackOffThrottle = 0.2f;
    /// <summary>The deceleration (m/s²) a car plans with for something straight ahead, and the gap (m) it stops short of it by.</summary>
    public const float ObstacleBraking = 2.5f, ObstacleGap = 2.5f;
    /// <summary>The speed (km/h) a car creeps at toward something straight ahead.</summary>
    public const float ObstacleCrawl = 8f;
    private float _leftPush, _rightPush;
    private static readonly HashSet<Transform> BadWayNames = new();

    /// <summary>Probe (a, b): direction (a × angle, 0, b × length), reach |b| × length; x offsets −1, 0, +1, −1, 0, +1.</summary>
    private static readonly (float X, float A, float B)[] Probes =
    {
        (-1f, -1f, 7f), (0f, 0f, 10f), (1f, 1f, 7f), (-1f, -3f, 6f), (0f, 0f, -1f), (1f, 3f, 6f),
    };

    protected override void OnStart()
    {
        player ??= GameManager.instance?.player;
        currentFwdSpeed = forwardSpeed;
        vehControl ??= GetComponent<CarComponents>();
        _body = GetComponent<Rigidbody>();
        _fastDetection = _body?.CollisionDetection ?? CollisionDetectionMode.Discrete;
        AIActive = vehicleStatus == VehicleStatus.AI;
        if (AIActive && currentNode?.Object.GetComponent<Node>() is { mode: Node.OnWay }) oneWay = true;
    }

    protected override void OnUpdate()
    {
        UpdateCollisionMode();
        if (!AIActive || vehicleStatus != VehicleStatus.AI) return;
        // A car off the road graph (a scene car, a test rig) is steered by whoever set its inputs.
        if (currentNode == null && nextNode == null && !(isCop && GameManager.wanted > 0f)) return;
        Drive(Time.DeltaTime);
    }

    /// <summary>
    /// Swept collision costs the physics a sweep and a swept-bounds refit every step: a car keeps
    /// it only while the player drives it or while it goes fast. Parked cars
    /// and town traffic move a few centimetres a step and collide as well without it.
    /// </summary>
    private void UpdateCollisionMode()
    {
        if (_body == null || _fastDetection == CollisionDetectionMode.Discrete) return;
        bool swept = vehicleStatus == VehicleStatus.Player || _body.Velocity.LengthSquared() > SweptSpeed * SweptSpeed;
        var mode = swept ? _fastDetection : CollisionDetectionMode.Discrete;
        if (_body.CollisionDetection != mode) _body.CollisionDetection = mode;
    }

    /// <summary>
    /// The player close ahead, across the car's width. Near him anywhere was not enough: the player
    /// standing on a corner held every car turning past it for as long as he stood there.
    /// </summary>
    private bool PlayerInTheWay(Transform from)
    {
        var local = from.InverseTransformPoint(player!.Position);
        return local.Z < PlayerBrakeDistance && InPath(local);
    }

    /// <summary>
    /// Whether <paramref name="point"/> is ahead across the car's width and a little more. The
    /// slanting probes reach over the kerb: a person standing on the sidewalk stopped the car
    /// for as long as he stood there.
    /// </summary>
    private static bool InPath(Transform from, Vector3 point, float halfWidth) => InPath(from.InverseTransformPoint(point), halfWidth);

    private static bool InPath(Vector3 local, float halfWidth = PlayerBrakeHalfWidth) => local.Z > -1f && MathF.Abs(local.X) < halfWidth;

    private bool MovingBack => _body != null && Vector3.Dot(_body.Velocity, Transform.Forward) < -0.3f;

    /// <summary>Driving through a crossing: from the way in to the way out.</summary>
    private bool InCrossing => _seenWays != null && currentNode == _seenNode;

    /// <summary>Blocked, the wait and the hold over: the car backs away from what is ahead.</summary>
    private bool BackingOff => RearGear && waitingTime == 0f && stopTimer >= 2f;

    /// <summary>One frame of driving: the inputs the drive model reads next physics step.</summary>
    public void Drive(float dt)
    {
        AIBrake = false;
        trafficStop = false;
        raycastSteer = MathX.SmoothStep(raycastSteer, 0f, Math.Clamp(10f * dt, 0f, 1f));
        player ??= GameManager.instance?.player;
        var from = raycastPoint ?? Transform;
        playerDistance = player != null ? Vector3.Distance(Transform.Position, player.Position) : float.MaxValue;

        bool chasing = isCop && GameManager.wanted > 0f && player != null;
        if (chasing)
        {
            bool driver = vehControl == null || vehControl.driver != null;
            if (playerDistance > ChaseDistance && driver) currentFwdSpeed = forwardSpeed * 4f;
            else
            {
                AIBrake = true;
                currentFwdSpeed = 0f;
                if (vehicleSpeed < 5f)
                {
                    // The officer gets out and goes on foot.
                    if (vehControl != null) vehControl.driving = false;
                    AIActive = false;
                }
            }
        }
        else currentFwdSpeed = forwardSpeed;

        Probe(from);
        if (player != null && PlayerInTheWay(from)) AIBrake = true;
        Blocked(dt);

        AIControl();
        if (!AIActive) return;

        // The brake flag pulls the hand brake; a negative throttle adds the foot brake until the car stands.
        // (Backing, a negative throttle would drive it on backwards: the hand brake alone stops it.)
        if (AIBrake || trafficStop) AIAccel = vehicleSpeed > 2f && !MovingBack ? -1f : 0f;
        else if (RearGear) AIAccel = stopTimer >= 2f && _blockedAhead ? -MathF.Min(BackOffThrottle, forwardSpeed / 50f) : 0f; // backs off once the hold is over
        else AIAccel = _obstacleAhead && vehicleSpeed > ObstacleCrawl ? 0f : Throttle(from, chasing);

        raycastSteer = MathX.SmoothStep(raycastSteer, 50f * (_leftPush + _rightPush), Math.Clamp(8f * dt, 0f, 1f));
        float steerTarget = stopTimer != 0f ? -targetAngle / 20f : targetAngle / 30f;
        AISteer = Math.Clamp(MathX.SmoothStep(AISteer, steerTarget, Math.Clamp(steerSpeed / 3f, 0f, 1f)), -1f, 1f);

        if (nextNode != null)
        {
            var local = Transform.InverseTransformPoint(LaneTarget(nextNode));
            float angle = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
            targetAngle = Math.Clamp(angle + raycastSteer, -MaxTargetAngle, MaxTargetAngle);
        }
    }

    /// <summary>
    /// The point the car steers for: the next node moved <see cref="widthDistance"/> to the right of
    /// the road from the current node to it. Taken across the road rather than across the car, so a
    /// car coming out of a turn heads for its own side and not the far one.
    /// </summary>
    public Vector3 LaneTarget(Transform next)
    {
        var road = currentNode != null && currentNode != next ? (next.Position - currentNode.Position).Flat() : Transform.Forward.Flat();
        if (road.LengthSquared() < 1e-4f) road = Transform.Forward.Flat();
        if (road.LengthSquared() < 1e-4f || next == player) return next.Position;
        road = Vector3.Normalize(road);
        // Never wider than the node's own lane: the lane rolled on the street before a turn put a car
        // into the kerb lane of the new one, where the lane narrows for the vehicles parked at the kerb.
        float side = ApproachNode(next) is { } n ? Math.Clamp(widthDistance, -n.widthDistance, n.widthDistance) : widthDistance;
        return next.Position + new Vector3(road.Z, 0f, -road.X) * side;
    }

    /// <summary>The road node data of <paramref name="next"/>, looked up once per node the car heads for.</summary>
    private Node? ApproachNode(Transform next)
    {
        if (next != _seenApproach)
        {
            _seenApproach = next;
            _approachNode = next.Object.GetComponent<Node>();
        }
        return _approachNode;
    }

    /// <summary>
    /// Cruising throttle under the town speed, slower in a bend and into a crossing; well over
    /// that speed the foot brake (a negative throttle) takes it off.
    /// </summary>
    private float Throttle(Transform from, bool chasing)
    {
        // Down to turn speed by a sharp bend, and all the way across a crossing: a turn taken any
        // faster runs wide over the new street's centre line.
        float cap = cruiseSpeed - (cruiseSpeed - MathF.Min(turnSpeed, cruiseSpeed)) * MathF.Min(1f, MathF.Abs(targetAngle) / SharpBendAngle);
        if (InCrossing) cap = MathF.Min(cap, turnSpeed);
        else if (StillTurningIn()) cap = MathF.Min(cap, turnSpeed);
        // A chase runs at twice town speed and eases off near the player so the car can pull up beside him.
        if (chasing) cap = playerDistance < ChaseDistance * 2.5f ? cruiseSpeed * 0.75f : cap * 2f;
        if (nextNode != null && nextNode != _seenNext)
        {
            _seenNext = nextNode;
            _nextIsCrossing = nextNode.Object.GetComponent<WaysControl>() != null || CrossingAfter(nextNode);
        }
        else if (_nextIsCrossing && nextNode != null && (nextNode.Position - from.Position).Flat().LengthSquared() < CrossingSlowDistance * CrossingSlowDistance)
            cap = MathF.Min(cap, turnSpeed);
        if (vehicleSpeed > cap + 4f && vehicleSpeed > 5f) return -0.4f;
        return vehicleSpeed > cap ? 0f : MathF.Min(1f, currentFwdSpeed / 50f);
    }

    /// <summary>
    /// Out of a crossing, at the first node of the new street and not yet heading along it: the car
    /// keeps to turn speed until it is. Let go at that node it sped up still heading across the street,
    /// slid wide into the kerb lane and ran into the cars parked there.
    /// </summary>
    private bool StillTurningIn()
    {
        if (_wayIn == null) return false;
        if (currentNode != _wayIn || nextNode == null)
        {
            _wayIn = null;
            return false;
        }
        var road = (nextNode.Position - currentNode.Position).Flat();
        var heading = Transform.Forward.Flat();
        if (road.LengthSquared() < 1e-4f || heading.LengthSquared() < 1e-4f) return false;
        if (Vector3.Dot(Vector3.Normalize(road), Vector3.Normalize(heading)) > AlignedCosine) _wayIn = null;
        return _wayIn != null;
    }

    /// <summary>Within about 10 degrees of the street, a car has finished its turn.</summary>
    private const float AlignedCosine = 0.985f;

    /// <summary>Whether the node after <paramref name="node"/>, the way this car drives, is a crossing.</summary>
    private bool CrossingAfter(Transform node)
    {
        var n = node.Object.GetComponent<Node>();
        var after = n == null ? null : wayMove == WayMove.Left ? n.previousNode : n.nextNode;
        return after != null && after.Object.GetComponent<WaysControl>() != null;
    }

    private void Probe(Transform from)
    {
        _blocked = _blockedAhead = _obstacleAhead = false;
        _leftPush = _rightPush = 0f;
        var origin = from.Position;
        for (int k = 0; k < Probes.Length; k++)
        {
            var (x, a, b) = Probes[k];
            float reach = MathF.Abs(b) * (k == 4 ? rayCastBackLentgh : rayCastLentgh);
            var dir = Vector3.Normalize(from.TransformDirection(new Vector3(a * rayCastAngle, 0f, b * (k == 4 ? rayCastBackLentgh : rayCastLentgh))));
            var start = origin + from.Right * x;
            if (!Physics.Raycast(start, dir, out var hit, reach, layerMask, QueryTriggerInteraction.Ignore, _body)) continue;
            _blocked = true;
            if (k <= 2) _blockedAhead = true;
            int layer = hit.Collider.Object.Layer;
            if (layer >= Layers.Human && layer <= Layers.Node && vehicleSpeed > 0f && InPath(from, hit.Point, layer == Layers.Human ? PlayerBrakeHalfWidth : PropBrakeHalfWidth)) AIBrake = true;
            if (k == 0 || k == 3 || k == 2 || k == 5)
            {
                if (k == 0 || k == 3) _rightPush = 10f - hit.Distance;
                else _leftPush = hit.Distance - 10f;
                if (vehicleSpeed > 10f) currentFwdSpeed -= 1f;
                if (hit.Distance < 0.5f) StartWait(1f, 3f);
            }
            else if (k == 1)
            {
                // Turning through a crossing the straight-ahead probe looks at the far corner: pushed right
                // by it, a car turning left ran wide onto that corner and the people waiting there.
                if (!InCrossing) _rightPush = 5f;
                // Something straight ahead that the car could not stop short of at this speed: brake now.
                // Short of that it only creeps up: no throttle over a walking pace.
                float v = vehicleSpeed / 3.6f;
                // Not while it backs off from it: closer than the gap that brake held a car that had run
                // up against something for good, its back-off braked as soon as it began.
                if (v * v / (2f * ObstacleBraking) > hit.Distance - ObstacleGap && !MovingBack && !BackingOff) AIBrake = true;
                _obstacleAhead = true;
                if (hit.Distance < reach * 0.5f) StartWait(3f, 6f);
            }
            // The back probe starts at the front: a ray that starts inside what the car ran up against
            // reports that, not anything behind, and braking for it held the car's back-off for good.
            else if (vehicleSpeed > 0f && hit.Distance > 0f) AIBrake = true;

            // Queue behind a car that waits at a light.
            var other = hit.Collider.Transform.Root.Object.GetComponent<AIVehicle>();
            if (other != null && other != this && other.trafficStop
                && MathF.Abs(Quaternion.Dot(other.Transform.Rotation, Transform.Rotation)) > 0.5f)
                AIBrake |= other.AIBrake;
        }
    }

    private void StartWait(float min, float max)
    {
        if (waitingTime == 0f && !RearGear)
        {
            waitingTime = GameRandom.Range(min, max);
            _backingTime = 0f;
            horn?.Play();
        }
        RearGear = true;
    }

    private void Blocked(float dt)
    {
        if (!RearGear) return;
        if (waitingTime > 0f)
        {
            // Waiting means standing: a car that only lifted off rolled on into what it waited for.
            waitingTime = MathF.Max(0f, waitingTime - dt);
            AIBrake = true;
            return;
        }
        if (_blocked)
        {
            stopTimer = MathX.MoveTowards(stopTimer, 2f, dt);
            // Held for two seconds, then backing off slowly: over the speed the brake takes it off.
            if (stopTimer < 2f || vehicleSpeed > BackOffSpeed) AIBrake = true;
            if (stopTimer >= 2f && (_backingTime += dt) >= MaxBackOffTime)
            {
                EndBackOff();
                return;
            }
            hittingTimer = 0f;
            return;
        }
        hittingTimer = MathX.MoveTowards(hittingTimer, 1f, dt);
        if (hittingTimer >= 1f) EndBackOff();
    }

    private void EndBackOff()
    {
        stopTimer = hittingTimer = _backingTime = waitingTime = 0f;
        RearGear = false;
    }

    /// <summary>Forgets the last trip, for a car the spawner puts back on the road.</summary>
    public void ResetForReuse()
    {
        currentNode = lastNode = nextNode = null;
        _seenNode = _seenNext = _seenApproach = _wayIn = null;
        _approachNode = null;
        _seenWays = null;
        _seenNodeData = null;
        deadEnd = trafficStop = RearGear = waysActive = wayActive = false;
        waitingTime = stopTimer = hittingTimer = targetAngle = raycastSteer = _backingTime = 0f;
        AIAccel = AISteer = 0f;
        AIBrake = false;
        maxWidthDistance = 0f;
        AIActive = true;
    }

    /// <summary>Advances along the road graph: the next node, a turn at a crossing, a red light.</summary>
    public void AIControl()
    {
        if (isCop && GameManager.wanted > 0f && player != null)
        {
            nextNode = player;
            return;
        }
        if (nextNode != null && nextNode == player) nextNode = lastNode;
        if (nextNode == null) return;
        var from = raycastPoint ?? Transform;
        // Waiting at a red light the crossing just ahead does not count as reached.
        bool held = _seenNodeData != null && currentNode == _seenNode && FacesLight(_seenNodeData) && _seenNodeData.trafficMode != TrafficMode.Go;
        if (!held && Reached(from.Position, nextNode)) currentNode = nextNode;
        if (currentNode == null) return;

        if (currentNode != _seenNode)
        {
            // Out of a crossing onto a street: the turn ends once the car heads along it.
            _wayIn = _seenWays != null ? currentNode : null;
            _seenNode = currentNode;
            _seenWays = currentNode.Object.GetComponent<WaysControl>();
            _seenNodeData = currentNode.Object.GetComponent<Node>();
        }

        if (_seenWays != null)
        {
            if (waysActive) return;
            var way = RandomWay(nextNode, _seenWays);
            waysActive = true;
            if (way == null) deadEnd = true;
            else nextNode = way;
            return;
        }

        var node = nodeComponenet = _seenNodeData;
        if (node == null) return;
        widthDistanceRefrash(node);
        if (FacesLight(node) && node.trafficMode != TrafficMode.Go) StopForLight();
        if (wayMove == WayMove.Left)
        {
            lastNode = currentNode;
            nextNode = node.previousNode;
        }
        else if (wayMove == WayMove.Right)
        {
            lastNode = currentNode;
            nextNode = node.nextNode;
        }
        waysActive = false;
    }

    /// <summary>Whether the light at <paramref name="node"/> is the one this car, driving its way, waits at.</summary>
    private bool FacesLight(Node node) =>
        (node.nodeState == Node.NextPoint && myStatue == Node.PreviousPoint)
        || (node.nodeState == Node.PreviousPoint && myStatue == Node.NextPoint);

    private void StopForLight()
    {
        trafficStop = true;
        AIBrake = true;
        currentFwdSpeed = -1f;
    }

    /// <summary>
    /// Whether the car has got to <paramref name="next"/>. Along a street a node counts from
    /// <see cref="nextNodeDistance"/> away, so the car runs on smoothly. A street's end node is
    /// where it waits for the light and where it comes out of a turn: that one counts only once
    /// the car is at its lane point (or past it), so it stops at the line rather than a car's
    /// length short of it, and finishes a turn before heading down the new street. Coming up to a
    /// red end node it brakes to stop there.
    /// </summary>
    private bool Reached(Vector3 at, Transform next)
    {
        var n = ApproachNode(next);
        if (n == null || !(n.firistNode || n.lastNode))
            return (at - next.Position).Flat().LengthSquared() < nextNodeDistance * nextNodeDistance;

        var target = LaneTarget(next);
        var road = currentNode != null && currentNode != next ? (next.Position - currentNode.Position).Flat() : Transform.Forward.Flat();
        float ahead = road.LengthSquared() > 1e-4f ? Vector3.Dot((target - at).Flat(), Vector3.Normalize(road)) : (target - at).Flat().Length();
        if (ahead < StreetEndReach) return true;
        if (FacesLight(n) && n.trafficMode != TrafficMode.Go)
        {
            float v = MathF.Max(0f, vehicleSpeed) / 3.6f;
            if (ahead < v * v / (2f * LightBraking)) StopForLight();
        }
        return false;
    }

    /// <summary>
    /// A way out of the crossing, other than the one the car came by. Ways whose name is not a
    /// number are skipped (the name tells which way along the street the car then drives). With
    /// no other way the car turns back the way it came; with none at all the result is null.
    /// </summary>
    public Transform? RandomWay(Transform? current, WaysControl ways)
    {
        Transform? chosen;
        int chosenK = 0;
        if (ways.ways <= 1 && current != null && current != ways.Transform)
        {
            chosen = current;
            randomWays = 1;
        }
        else
        {
            int count = 0;
            Span<int> usable = stackalloc int[WaysControl.MaxWays];
            int back = 0;
            for (int k = 1; k <= Math.Min(ways.ways, WaysControl.MaxWays); k++)
            {
                var t = ways.Way(k);
                if (t == null || !WayNumber(t, out _)) continue;
                if (t == lastNode) back = k;
                else usable[count++] = k;
            }
            chosenK = count > 0 ? usable[GameRandom.Range(0, count)] : back;
            chosen = chosenK > 0 ? ways.Way(chosenK) : null;
            randomWays = chosenK;
        }
        if (chosen != null && chosenK > 0 && WayNumber(chosen, out int number))
        {
            oneWay = ways.WayMode(chosenK) == 0;
            wayMove = number >= 2 ? WayMove.Left : WayMove.Right;
            myStatue = chosen.Object.GetComponent<Node>()?.nodeState ?? myStatue;
        }
        wayActive = false;
        maxWidthDistance -= 0.1f;
        if (lastNode?.Object.GetComponent<Node>() is { } last) widthDistanceRefrash(last);
        return chosen;
    }

    private static bool WayNumber(Transform way, out int number)
    {
        if (int.TryParse(way.Object.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out number)) return true;
        if (BadWayNames.Add(way))
            Engine.Diagnostics.DebugLog.LogWarning("Way \"" + way.Object.Name + "\" of " + (way.Parent?.Object.Name ?? "?") + " is not named by a number; cars will not take it.");
        return false;
    }

    /// <summary>Re-rolls the lane offset when the road's width changes: anywhere across a one-way road, right of the centre line on a two-way one.</summary>
    public void widthDistanceRefrash(Node node)
    {
        if (oneWay)
        {
            if (maxWidthDistance != node.widthDistance)
            {
                maxWidthDistance = node.widthDistance;
                widthDistance = GameRandom.Range(-maxWidthDistance, maxWidthDistance);
            }
            return;
        }
        minWidthDistance = 1f;
        float width = Math.Clamp(node.widthDistance, 1f, 10f);
        if (maxWidthDistance != width)
        {
            maxWidthDistance = width;
            widthDistance = GameRandom.Range(minWidthDistance, maxWidthDistance);
        }
    }

    /// <summary>Ramming a police car from a car makes the player wanted.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!isCop || !GameManager.inCar || GameManager.wanted >= 1f) return;
        if (!collision.Object.CompareTag(SceneContract.GameTags.Vehicle) && !collision.Transform.Root.Object.CompareTag(SceneContract.GameTags.Player)) return;
        var other = collision.Rigidbody;
        if (other != null && other.Velocity.Length() > 5f) GameManager.wanted = 1f;
    }
}
