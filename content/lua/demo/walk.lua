-- demo.walk: the hero walks the map on the nav mesh. A click on the ground (the map's plane collider, registered
-- with the scene input hub) walks it to the clicked point along a path; the stick at the bottom left of the main
-- canvas walks it straight along the stick's direction while it is held, as far as the nav mesh lets it. The map
-- camera follows the hero (demo.map sets that up).
--
-- The hero is a GPU-skinned character of the crowd's package: the crowd on "Hero/Model" makes "hero 0", whose
-- blend table (the character's motion.json) names its action states, and the hero cross-fades between them through
-- its MotionBlend_GS: it runs while it walks and stands when it stops. The crowd is switched on here.
local M = {}

local SPEED = 320
-- The character is about 1.8 units tall; the map is in pixels, so the poses carry the scale up to map size.
local SIZE = 90

local function at(v)
  return string.format("(%.0f, %.0f)", v.x, v.z)
end

function M.start()
  local hero = GameObject:Find("Hero")
  local ground = GameObject:Find("Map/Background/PlaneCollider")
  local input = SceneInputManager:GetInstance()
  if hero == nil or ground == nil or input == nil then
    LogLua("demo.walk: this scene has no hero, ground or input hub")
    return
  end
  local heroTransform = hero:Gettransform()
  local agent = hero:GetComponent("RecastNavAgent")
  agent:SetSpeed(SPEED)

  -- The character appears once its bundle is in; until then the walking state is only remembered.
  local STAND, RUN = 0, 1
  local walking = false
  local blend
  local function showPose()
    if blend ~= nil then
      blend:CrossFade(walking and RUN or STAND)
    end
  end
  local function setWalking(on)
    if walking ~= on then
      walking = on
      showPose()
    end
  end
  -- "Model" waits switched off in the scene, so a scene loaded without this demo loads no character.
  local model = heroTransform:Find("Model")
  if model ~= nil then
    model:GetgameObject():SetActive(true)
  end
  LuaLooper:GetInstance():FrameScheduleAlways(function()
    if blend ~= nil or model == nil then
      return
    end
    local body = model:Find("hero 0")
    local motion = body ~= nil and body:GetComponent("MotionBlend_GS") or nil
    if motion == nil then
      return
    end
    -- The crowd turns its characters toward the camera; the hero faces along its walk (the agent turns "Model").
    body:SetlocalRotation(Quaternion(0, 0, 0, 1))
    body:SetlocalScale(Vector3(SIZE, SIZE, SIZE))
    blend = motion
    showPose()
    LogLua("demo.walk: the hero cross-fades its clips by action state")
  end, 1, 0, false)

  -- The jump connections of map 2001, hop by hop (the map's own table): a walk that crosses one asks before each
  -- hop where to fly (frame report 9), and the answer aims the hop at its waypoint with its time, height and centre.
  local HOPS = {
    [1] = { { x = 1024, y = 0, z = 1344, t = 0.5, h = 60, c = 0.5 }, { x = 1248, y = 0, z = 1344, t = 0.5, h = 60, c = 0.5 } },
    [2] = { { x = 800, y = 0, z = 616, t = 0.8, h = 120, c = 0.5 } },
  }
  local connection = nil
  local function onFrame(pos, distance, gridType, gridEXType, moveType)
    if moveType == 7 then
      connection = HOPS[gridType]
    elseif moveType == 9 and connection ~= nil then
      local hop = connection[gridType + 1]
      if hop ~= nil then
        agent:JumpAction(Vector3(hop.x, hop.y, hop.z), hop.t, hop.h, hop.c, 0, 0)
        LogLua(string.format("demo.walk: hop %d answered, flying to (%.0f, %.0f)", gridType, hop.x, hop.z))
      end
    elseif moveType == 8 then
      connection = nil
    end
  end

  local function ended(how)
    return function(pos, distance, gridType, gridEXType, isBreak)
      setWalking(false)
      LogLua(string.format("demo.walk: %s, hero at %s%s", how, at(heroTransform:Getposition()),
        isBreak and " (cut off)" or ""))
    end
  end

  -- A click on the ground: walk there along the nav mesh.
  input:AddTiggerObj(ground, function(point)
    LogLua("demo.walk: ground clicked at " .. at(point))
    if agent:Move(point, 0, ended("walked to the click"), onFrame) then
      setWalking(true)
    else
      LogLua("demo.walk: no way to " .. at(point))
    end
  end)

  -- The stick: screen up is the map's far side (+z), screen right is +x.
  local stick = GameObject:Find("MainCanvas/MainUI/Joystick")
  local joystick = stick ~= nil and stick:GetComponent("Joystick") or nil
  if joystick == nil then
    LogLua("demo.walk: no joystick on the main canvas")
  else
    joystick:SetBeginCallback(function()
      LogLua("demo.walk: stick pressed, hero at " .. at(heroTransform:Getposition()))
    end)
    joystick:SetDirectionCallback(function(d)
      LogLua(string.format("demo.walk: stick direction (%.2f, %.2f)", d.x, d.y))
      if agent:Raycast(Vector3(d.x, 0, d.y), ended("the stick's walk ended")) then
        setWalking(true)
      end
    end)
    joystick:SetEndCallback(function()
      agent:StopMove()
      setWalking(false)
      LogLua("demo.walk: stick released, hero at " .. at(heroTransform:Getposition()))
    end)
  end
  LogLua("demo.walk: hero ready at " .. at(heroTransform:Getposition()))
end

return M
