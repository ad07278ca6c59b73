-- Adds of names no request has posted before: each thread numbers its own names under the run's
-- tag, so every request is a new record and none is a no-op update.
-- BOARD_PRIVATE: the board's private code; RUN: a tag unique to this run.
local threads = 0

function setup(thread)
  thread:set("id", threads)
  threads = threads + 1
end

function init()
  prefix = "/lb/" .. os.getenv("BOARD_PRIVATE") .. "/add/" .. os.getenv("RUN") .. "-t" .. id .. "-"
  n = 0
end

function request()
  n = n + 1
  return wrk.format("GET", prefix .. n .. "/" .. (n * 7919 % 1000000))
end
