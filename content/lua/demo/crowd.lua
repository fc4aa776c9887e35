-- demo.crowd: a crowd of GPU-skinned heroes in front of the marker, each on its own clip and phase, one of them
-- cross-fading to its next clip every half second, and the first one driven by W, A, S and D. All heroes share one
-- animation package, so the crowd is one instanced draw a frame.
local host = GameObject:Find("GameManager")
if host == nil then
  LogLua("demo.crowd: no GameManager object, no crowd")
  return
end
host:AddComponent("GPUSkinningCrowd")
LogLua("demo.crowd: crowd added")
