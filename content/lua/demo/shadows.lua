-- demo.shadows: the crowd's shadows on the map. The shadow manager loads its silhouette and projector shaders, then
-- a crowd shadow caster on the game manager asks for its receiver shader and hangs a projector light above the
-- area in front of the main camera; every character on the layer "Npc" throws its silhouette onto the ground there.
local host = GameObject:Find("GameManager")
local mgr = ShadowMgr:GetInstance()
if host == nil or mgr == nil then
  LogLua("demo.shadows: no shadow manager, no shadows")
  return
end
if GameObject:Find("Main Camera") == nil then
  LogLua("demo.shadows: no main camera, no crowd shadow")
  return
end
mgr:InitShadowShaders()

local crowd = host:AddComponent("CrowdShadowCaster")
crowd:SetShadowStrength(0.45)

-- The caster waits for its receiver shader and for the manager's two shaders: confirm again now and then.
local frames = 0
LuaLooper:GetInstance():FrameScheduleAlways(function()
  if frames < 0 then
    return
  end
  frames = frames + 1
  if frames % 10 == 0 then
    crowd:ConfirmCaster()
  end
  if mgr:CheckShadowExist("CrowdShadowCaster") then
    LogLua("demo.shadows: crowd shadow cast after " .. frames .. " frames")
    frames = -1
  elseif frames == 60 then
    LogLua("demo.shadows: the crowd shadow still waits for its shaders")
  end
end, 1, 0, false)
LogLua("demo.shadows: crowd shadow asked for")
