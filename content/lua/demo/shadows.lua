-- demo.shadows: the crowd's shadows on the map. A crowd shadow caster on the game manager asks for its receiver
-- shader and, once the shadow manager holds its silhouette and projector shaders (the effect manager's material
-- load asks for them), hangs a projector light above the area in front of the main camera: every character on the
-- layer "Npc" throws its silhouette onto the ground there.
local host = GameObject:Find("GameManager")
if host == nil or GameObject:Find("Main Camera") == nil then
  LogLua("demo.shadows: no game manager or main camera, no crowd shadow")
  return
end

local crowd = host:AddComponent("CrowdShadowCaster")
crowd:SetShadowStrength(0.45)
LogLua("demo.shadows: crowd shadow asked for")

-- Until the shaders are there the caster only asks again: confirm every half second for the first minute. The
-- receiver quad appears with the shadow.
local frames = 0
LuaLooper:GetInstance():FrameScheduleAlways(function()
  if frames < 0 then
    return
  end
  frames = frames + 1
  if GameObject:Find("CrowdShadowRecvr") ~= nil then
    LogLua("demo.shadows: crowd shadow cast after " .. frames .. " frames")
    frames = -1
  elseif frames % 15 == 0 and frames <= 1800 then
    crowd:ConfirmCaster()
  end
end, 1, 0, false)
